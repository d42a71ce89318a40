namespace Packages.AdMediation;

/// <summary>The rewarded unit's notifications: those of every full-screen unit, and the reward.</summary>
public sealed class RewardedAdEvents : AdUnitEvents
{
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    internal void RewardReceived(string unit, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
}
