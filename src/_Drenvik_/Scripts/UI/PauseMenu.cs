using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Packages.DebugConsole;
using Packages.Haptics;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.VibrationSystem;
using _Drenvik_.Scripts.UI.Settings;

namespace _Drenvik_.Scripts.UI;

/// <summary>
/// The desktop's pause: Escape (or a lost window focus) during a level in play freezes the game under a
/// small panel with resume, sound, vibration, full screen, settings and quit; Escape again, or RESUME, plays
/// on. The M key switches the sound on or off at any time, through the same saved flag the panel uses. Both
/// keys are the player's to remap (<see cref="KeyBindings"/>); a gamepad's Start pauses and resumes.
/// Keys typed into the open debug console are the console's, not the game's.
/// </summary>
public sealed class PauseMenu : Behaviour, ILateUpdate, IApplicationFocusHandler
{

    [Designer] public SceneObject? panel;
    [Designer] public Text? soundLabel;
    [Designer] public Text? vibrationLabel;
    [Designer] public Text? fullScreenLabel;
    [Designer] public SceneObject? soundOffMark;
    [Designer] public SceneObject? vibrationOffMark;
    [Designer] public Text? hintLabel;
    [Designer] public SettingsPanel? settings;

    private float timeScaleBefore = 1f;
    private (Key, Key) shownHintKeys;

    public bool IsPaused { get; private set; }

    /// <summary>A level is in play, not under an advertisement, and not already frozen by something else.</summary>
    public bool CanPause => GameStateManager.CurrentState == GameState.Game && !AdvertisingManager.IsShowingFullScreenAd && Runtime.Current.Time.TimeScale > 0f;

    protected override void Awake()
    {
        if (panel is not null) panel.SetActive(false);
    }

    public void LateUpdate()
    {
        var input = GameInput.State;
        var keys = KeyBindings.Of(Runtime.Current);
        // The open console and the open settings take the keys typed into them.
        bool busy = ConsoleWindow.Current?.IsVisible == true || settings is { IsOpen: true };
        if (!busy && keys.WasPressed(input, InputAction.Sound)) ToggleSound();
        if (!busy && (keys.WasPressed(input, InputAction.Pause) || input.GetGamepadButtonDown(GamepadButton.Start)))
        {
            if (IsPaused) Resume();
            else if (CanPause) Pause();
        }
        // A gamepad reaches the settings with its Select button, from the pause panel or the menu.
        if (!busy && input.GetGamepadButtonDown(GamepadButton.Select) && (IsPaused || GameStateManager.CurrentState == GameState.Menu))
            OnSettingsButtonClick();
        // The level ended under the panel (a cheat, the console): nothing is left to resume.
        if (IsPaused && GameStateManager.CurrentState != GameState.Game) Resume();
        if (IsPaused) Refresh();
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        // A player who switches away mid-level comes back to a paused game, not a lost one; the autopilot
        // has nobody to resume it and plays on.
        if (!hasFocus && !IsPaused && CanPause && !Autoplayed()) Pause();
    }

    private static bool Autoplayed() =>
        Runtime.Current.GetService<HostContext>() is { } context && context.Options.TryGetValue("autoplay", out var on) && on == "true";

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        var time = Runtime.Current.Time;
        timeScaleBefore = time.TimeScale > 0f ? time.TimeScale : 1f;
        time.TimeScale = 0f;
        panel?.SetActive(true);
        Refresh();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        panel?.SetActive(false);
        var time = Runtime.Current.Time;
        if (time.TimeScale == 0f && !AdvertisingManager.IsShowingFullScreenAd) time.TimeScale = timeScaleBefore;
    }

    public void OnResumeButtonClick() => Resume();

    public void OnSoundButtonClick() => ToggleSound();

    public void OnVibrationButtonClick()
    {
        VibrationManager.CanVibrate = !VibrationManager.CanVibrate;
        if (VibrationManager.CanVibrate) VibrationManager.Vibrate(HapticType.LightImpact);
        Refresh();
    }

    public void OnFullScreenButtonClick()
    {
        GameInput.Screen.RequestFullScreenToggle();
        Refresh();
    }

    public void OnQuitButtonClick() => Runtime.Current.RequestQuit();

    public void OnSettingsButtonClick() => settings?.Open();

    /// <summary>Sound on or off, saved at once under the mute flag the rest of the game reads.</summary>
    public static void ToggleSound()
    {
        if (AudioManager.IsMuted) AudioManager.UnMute();
        else AudioManager.Mute();
    }

    private void Refresh()
    {
        bool muted = AudioManager.IsMuted, vibrates = VibrationManager.CanVibrate;
        if (soundLabel is not null) soundLabel.Value = muted ? "SOUND OFF" : "SOUND ON";
        if (vibrationLabel is not null) vibrationLabel.Value = vibrates ? "VIBRATION ON" : "VIBRATION OFF";
        var screen = GameInput.Screen;
        if (fullScreenLabel is not null) fullScreenLabel.Value = screen.FullScreen != screen.FullScreenToggleRequested ? "WINDOW" : "FULL SCREEN";
        if (soundOffMark is not null && soundOffMark.ActiveSelf != muted) soundOffMark.SetActive(muted);
        if (vibrationOffMark is not null && vibrationOffMark.ActiveSelf == vibrates) vibrationOffMark.SetActive(!vibrates);
        var keys = KeyBindings.Of(Runtime.Current);
        var hintKeys = (keys.Get(InputAction.Pause, 0), keys.Get(InputAction.Sound, 0));
        if (hintLabel is not null && hintKeys != shownHintKeys)
        {
            shownHintKeys = hintKeys;
            hintLabel.Value = $"{KeyBindings.KeyName(hintKeys.Item1)} resumes  \u2022  {KeyBindings.KeyName(hintKeys.Item2)} sound";
        }
    }

    protected override void OnDestroy()
    {
        // A level reloaded while paused must not leave the next one frozen.
        Resume();
    }
}
