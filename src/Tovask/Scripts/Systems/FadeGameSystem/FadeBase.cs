namespace Tovask.Scripts.Systems.FadeGameSystem;

/// <summary>
/// A fade style on the root of a fade template. It animates on game time and, when its last tween
/// ends, sets the completion signal and reports through <see cref="FadeInDone"/> or <see cref="FadeOutDone"/>.
/// A fade-out must put its copy in the covered state in the same frame, before animating.
/// </summary>
public abstract class FadeBase : Behaviour
{
    public abstract void StartFadeIn(TaskCompletionSource<bool> fadeCompleted);

    public abstract void StartFadeOut(TaskCompletionSource<bool> fadeCompleted);

    protected void FadeInDone() => FadeGameManager.FadeInDone();

    protected void FadeOutDone() => FadeGameManager.FadeOutDone();
}
