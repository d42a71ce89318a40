using System.Collections;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.UI;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI;

/// <summary>What a player (or the autopilot) taps to leave whichever end-of-level screen is shown.</summary>
public static class LevelEndScreens
{
    /// <summary>
    /// The shown end screen's button that goes on without an advertisement ("continue", else "no,
    /// thanks"), or null while no end screen waits for the player.
    /// </summary>
    public static Button? ShownContinueButton(Runtime runtime) =>
        runtime.FindObjectOfType<LevelCompleteScreen>()?.ContinueButton ?? runtime.FindObjectOfType<LevelFailedScreen>()?.ContinueButton;

    /// <summary>Longest real-time wait for a running fade before an end screen leaves without one.</summary>
    public const float FadeWaitLimit = 3f;

    /// <summary>
    /// Covers the screen with the fade, whose completion reloads the level. A fade still uncovering the level
    /// would drop the request: wait for it rather than strand the player, and if it never ends (its tween was
    /// killed by a reload) or there is no template, reload without a fade.
    /// </summary>
    public static IEnumerator CoverScreenAndReload(SceneObject? fadeTemplate, string screenKind, string screenName)
    {
        float waited = 0f;
        while (!FadeGameManager.CanStartFade && waited < FadeWaitLimit)
        {
            waited += Clock.UnscaledDeltaTime;
            yield return null;
        }
        if (fadeTemplate is not null && FadeGameManager.CanStartFade)
        {
            AudioManager.PlaySfx(GameSounds.FadeCover, 1f);
            FadeGameManager.StartGameFade(FadeType.FadeIn, fadeTemplate);
            yield break;
        }
        Log.Warning(fadeTemplate is null
            ? $"{screenKind} screen '{screenName}' has no fade template; reloading without a fade."
            : $"{screenKind} screen '{screenName}' found the fade layer busy for {FadeWaitLimit} s; reloading without a fade.");
        // A frame later, so whatever the caller changes after continuing (the skip's level) is in place.
        yield return null;
        GameplayManager.ReloadScene();
    }

    /// <summary>The button that goes on without an advertisement: "continue" when shown, else an enabled "no, thanks".</summary>
    public static Button? ContinueButtonOf(bool continued, Button? tapToContinue, Button? noThanks) =>
        continued ? null
        : tapToContinue is { IsActiveAndEnabled: true } tap ? tap
        : noThanks is { IsActiveAndEnabled: true, Interactable: true } thanks ? thanks
        : null;

    /// <summary>With a rewarded advertisement ready the offer and its "no, thanks" show; without, only "continue".</summary>
    public static void ShowOffer(Button? offer, Button? noThanks, Button? tapToContinue)
    {
        bool available = AdvertisingManager.IsRewardedAdAvailable;
        SetActive(offer, available);
        SetActive(noThanks, available);
        SetActive(tapToContinue, !available);
    }

    public static void SetActive(Button? button, bool active) => button?.SceneObject.SetActive(active);

    public static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }
}
