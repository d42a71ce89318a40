namespace Packages.AdMediation;

/// <summary>What the network says about the advertisement a notification is about.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, HouseAdCreative Creative);
