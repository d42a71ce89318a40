namespace Packages.AdMediation;

/// <summary>The reward a rewarded unit grants when its advertisement is watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
