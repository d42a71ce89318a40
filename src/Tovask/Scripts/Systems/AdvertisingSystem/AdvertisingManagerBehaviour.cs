using System.Collections;

namespace Tovask.Scripts.Systems.AdvertisingSystem;

/// <summary>Runs the advertisement manager's delayed loads as timed routines (game time).</summary>
public sealed class AdvertisingManagerBehaviour : Behaviour
{
    private Action interstitialLoad = static () => { };
    private Action rewardedAdLoad = static () => { };

    public void Initialize(Action interstitialLoadAction, Action rewardedAdLoadAction)
    {
        interstitialLoad = interstitialLoadAction ?? throw new ArgumentNullException(nameof(interstitialLoadAction));
        rewardedAdLoad = rewardedAdLoadAction ?? throw new ArgumentNullException(nameof(rewardedAdLoadAction));
    }

    public Routine LoadInterstitialWithDelay(float delay) => StartRoutine(RunAfter(delay, interstitialLoad));
    public Routine LoadRewardedAdWithDelay(float delay) => StartRoutine(RunAfter(delay, rewardedAdLoad));

    private static IEnumerator RunAfter(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
