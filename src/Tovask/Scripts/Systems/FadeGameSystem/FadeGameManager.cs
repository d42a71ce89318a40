using Tovask.Presets;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.FadeGameSystem;

/// <summary>
/// Covers the screen before a scene change and uncovers it after one. One fade layer lives under
/// the managers' holder for the whole run; each request copies a fade template into it and lets
/// the template's <see cref="FadeBase"/> animate. Requests made while a fade runs are dropped.
/// </summary>
public static class FadeGameManager
{
    private static bool canStartFade;
    private static FadeGameManagerBehaviour? fadeGameManagerBehaviour;

    /// <summary>Raised when a fade has finished; holds one empty handler from the start.</summary>
    public static event FadeCompleteDelegate OnFadeComplete = static _ => { };

    /// <summary>False before start-up and while a fade runs.</summary>
    public static bool CanStartFade => canStartFade;

    /// <summary>The fade layer's component; null before start-up.</summary>
    public static FadeGameManagerBehaviour? Behaviour => fadeGameManagerBehaviour;

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        InstantiateFadeImageObject();
        canStartFade = true;
    }

    /// <summary>
    /// Starts covering (<see cref="FadeType.FadeIn"/>) or uncovering the screen with a copy of
    /// <paramref name="fadeTemplate"/>, whose root must carry a <see cref="FadeBase"/>. Returns at
    /// once; <see cref="OnFadeComplete"/> announces the end. Ignored while another fade runs.
    /// </summary>
    public static void StartGameFade(FadeType fadeType, SceneObject fadeTemplate)
    {
        ArgumentNullException.ThrowIfNull(fadeTemplate);
        // A wrong template is refused before anything changes, so the layer stays usable.
        if (fadeTemplate.GetComponent<FadeBase>() is null)
            throw new ArgumentException($"The fade template '{fadeTemplate.Name}' has no fade component (AlphaFade, CircleFade, DiagonalFade...) on its root.", nameof(fadeTemplate));
        if (fadeType is not (FadeType.FadeIn or FadeType.FadeOut))
            throw new ArgumentOutOfRangeException(nameof(fadeType), fadeType, "A fade is either FadeIn or FadeOut.");

        var signal = new TaskCompletionSource<bool>();
        if (!canStartFade) return;
        var behaviour = fadeGameManagerBehaviour;
        if (behaviour is null || !behaviour.IsAlive)
        {
            Log.Warning("A screen fade was asked for, but the fade layer does not exist; the request is dropped.");
            return;
        }
        canStartFade = false;
        behaviour.EnableCanvas();
        if (fadeType == FadeType.FadeIn) behaviour.StartFadeIn(signal, fadeTemplate);
        else behaviour.StartFadeOut(signal, fadeTemplate);
        // Nothing waits on the signal here: the fade's own completion hands back through FadeInDone or FadeOutDone.
    }

    /// <summary>The covering fade has ended: the layer and its copy stay, so the screen stays covered across the scene load.</summary>
    internal static void FadeInDone()
    {
        canStartFade = true;
        OnFadeComplete(FadeType.FadeIn);
    }

    /// <summary>The uncovering fade has ended: the layer is hidden and its copy destroyed.</summary>
    internal static void FadeOutDone()
    {
        canStartFade = true;
        OnFadeComplete(FadeType.FadeOut);
        if (fadeGameManagerBehaviour is { IsAlive: true } behaviour) behaviour.DisableCanvas();
    }

    /// <summary>The running fade's tween was killed before it finished: free the layer for the next request.</summary>
    internal static void FadeKilled(FadeBase fade)
    {
        if (canStartFade || fadeGameManagerBehaviour is not { IsAlive: true } behaviour) return;
        if (behaviour.FadeBase is { } current && !ReferenceEquals(current, fade)) return;
        Log.Warning($"The screen fade '{fade.Name}' was ended before it finished; the fade layer is freed.");
        canStartFade = true;
        behaviour.DisableCanvas();
    }

    private static void InstantiateFadeImageObject()
    {
        var templates = Runtime.Current.Templates;
        FadePresets.Register(templates);
        var template = templates.Get(TovaskResourcePaths.GameFadeUI).GetComponent<FadeGameManagerBehaviour>()
            ?? throw new InvalidOperationException($"The template \"{TovaskResourcePaths.GameFadeUI}\" has no {nameof(FadeGameManagerBehaviour)} on its root.");
        fadeGameManagerBehaviour = TovaskCore.InitializeManagerBehaviour(template);
        fadeGameManagerBehaviour.DisableCanvas();
    }

    internal static void ResetForNewProcess()
    {
        canStartFade = false;
        fadeGameManagerBehaviour = null;
        OnFadeComplete = static _ => { };
    }
}
