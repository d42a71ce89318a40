using System.Collections;

namespace Tovask.Scripts.Systems.AdvertisingSystem;

/// <summary>
/// Runs the advertisement manager's delayed loads on a timed routine (game time). One routine serves
/// every delayed load, so the retries of an advertisement that keeps finding nothing make no garbage;
/// it ends with the component's object, as the delayed loads waiting on it do.
/// </summary>
public sealed class AdvertisingManagerBehaviour : Behaviour
{
    private enum LoadKind { Interstitial, RewardedAd }

    private readonly record struct DelayedLoad(LoadKind Kind, double DueAt, int StartFrame);

    private readonly List<DelayedLoad> waiting = new(4);
    private Action interstitialLoad = static () => { };
    private Action rewardedAdLoad = static () => { };
    private Routine? routine;

    public void Initialize(Action interstitialLoadAction, Action rewardedAdLoadAction)
    {
        interstitialLoad = interstitialLoadAction ?? throw new ArgumentNullException(nameof(interstitialLoadAction));
        rewardedAdLoad = rewardedAdLoadAction ?? throw new ArgumentNullException(nameof(rewardedAdLoadAction));
    }

    // Each scene starts its game clock afresh; a delayed load keeps its distance from it.
    protected override void Awake() => SceneObject.Runtime.GameTimeShifted += Shift;

    protected override void OnDestroy() => SceneObject.Runtime.GameTimeShifted -= Shift;

    private void Shift(double shift)
    {
        for (int i = 0; i < waiting.Count; i++) waiting[i] = waiting[i] with { DueAt = waiting[i].DueAt + shift };
    }

    /// <summary>Delayed loads waiting for their time.</summary>
    public int WaitingLoads => routine is { IsRunning: true } ? waiting.Count : 0;

    public void LoadInterstitialWithDelay(float delay) => Wait(LoadKind.Interstitial, delay);
    public void LoadRewardedAdWithDelay(float delay) => Wait(LoadKind.RewardedAd, delay);

    private void Wait(LoadKind kind, float delay)
    {
        if (routine is not { IsRunning: true })
        {
            // The loads that waited on a stopped routine stopped with it.
            waiting.Clear();
            routine = StartRoutine(RunDelayedLoads());
            if (!routine.IsRunning) return;
        }
        var time = Runtime.Current.Time;
        waiting.Add(new DelayedLoad(kind, time.TimeAsDouble + delay, time.FrameCount));
    }

    private IEnumerator RunDelayedLoads()
    {
        while (true)
        {
            yield return null;
            var time = Runtime.Current.Time;
            // In the order asked, as separate routines would resume; loads asked for meanwhile wait for a later frame.
            int count = waiting.Count;
            for (int i = 0; i < count && i < waiting.Count; i++)
            {
                var load = waiting[i];
                if (time.TimeAsDouble < load.DueAt || time.FrameCount <= load.StartFrame) continue;
                waiting.RemoveAt(i);
                i--;
                count--;
                (load.Kind == LoadKind.Interstitial ? interstitialLoad : rewardedAdLoad)();
            }
        }
    }
}
