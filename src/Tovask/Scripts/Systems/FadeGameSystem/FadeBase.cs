using Packages.Tweening;

namespace Tovask.Scripts.Systems.FadeGameSystem;

/// <summary>
/// A fade style on the root of a fade template. It animates on game time and, when its last tween
/// ends, sets the completion signal and reports through <see cref="FadeInDone"/> or <see cref="FadeOutDone"/>.
/// A fade-out must put its copy in the covered state in the same frame, before animating.
/// </summary>
public abstract class FadeBase : Behaviour
{
    private Action? reportingTweenKilled;
    private bool reported;

    public abstract void StartFadeIn(TaskCompletionSource<bool> fadeCompleted);

    public abstract void StartFadeOut(TaskCompletionSource<bool> fadeCompleted);

    /// <summary>
    /// Marks the tween whose completion reports this fade. Killed before it completes (a scene reload
    /// ends every tween), it would never report, so the fade layer is freed instead of staying busy.
    /// </summary>
    protected Tween Reporting(Tween tween)
    {
        reported = false;
        reportingTweenKilled ??= OnReportingTweenKilled;
        return tween.OnKill(reportingTweenKilled);
    }

    protected void FadeInDone()
    {
        reported = true;
        FadeGameManager.FadeInDone();
    }

    protected void FadeOutDone()
    {
        reported = true;
        FadeGameManager.FadeOutDone();
    }

    private void OnReportingTweenKilled()
    {
        if (reported) return;
        reported = true;
        FadeGameManager.FadeKilled(this);
    }
}
