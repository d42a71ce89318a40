/*
 * Keeps one fade copy at a time under the canvas and passes start requests to its FadeBase.
 * FadeGameManager calls EnableCanvas before a start, and DisableCanvas at start-up, after an
 * uncovering fade and when a running fade is killed. After a covering fade the copy stays until
 * the next CreateFadeObject replaces it.
 */
namespace Tovask.Scripts.Systems.FadeGameSystem;

/// <summary>The fade layer: the root of a canvas drawn above every game screen, holding the fade copy on screen.</summary>
public sealed class FadeGameManagerBehaviour : Behaviour
{
    private SceneObject? fadeObject;
    private FadeBase? fadeBase;

    /// <summary>The copy of the fade template on screen, or null.</summary>
    public SceneObject? FadeObject => fadeObject is { IsAlive: true } ? fadeObject : null;
    public FadeBase? FadeBase => fadeBase is { IsAlive: true } ? fadeBase : null;

    public void StartFadeIn(TaskCompletionSource<bool> signal, SceneObject fadeTemplate)
    {
        CreateFadeObject(fadeTemplate);
        // Not null here, since CreateFadeObject either sets fadeBase or throws.
        fadeBase!.StartFadeIn(signal);
    }

    public void StartFadeOut(TaskCompletionSource<bool> signal, SceneObject fadeTemplate)
    {
        CreateFadeObject(fadeTemplate);
        fadeBase!.StartFadeOut(signal);
    }

    public void DisableCanvas()
    {
        SceneObject.SetActive(false);
        DeleteLastFadeObject();
    }

    public void EnableCanvas() => SceneObject.SetActive(true);

    private void CreateFadeObject(SceneObject fadeTemplate)
    {
        DeleteLastFadeObject();
        fadeObject = SceneObject.Instantiate(fadeTemplate, Transform);
        fadeBase = fadeObject.GetComponent<FadeBase>()
            ?? throw new InvalidOperationException($"The fade template '{fadeTemplate.Name}' has no fade component on its root.");
    }

    /// <summary>
    /// A copy already destroyed elsewhere is skipped, but both references are dropped either way.
    /// </summary>
    private void DeleteLastFadeObject()
    {
        if (fadeObject is { IsAlive: true }) SceneObject.Destroy(fadeObject);
        fadeObject = null;
        fadeBase = null;
    }
}
