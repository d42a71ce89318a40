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
/// small panel with resume, restart, sound, vibration, full screen, settings and quit; Escape again, or RESUME,
/// plays on. RESTART (or R, in play or paused) starts the level over from its menu. Quitting asks first; Escape
/// on the main menu asks the same. The M key switches the sound on or off at any time, through the same
/// saved flag the panel uses, and says so on screen. The keys are the player's to remap (<see cref="KeyBindings"/>);
/// a gamepad's Start pauses and resumes, B goes back, Select (or the settings key, O) opens the settings, and
/// the arrows or the stick move a focus over the panel's buttons (<see cref="Navigation.ButtonFocus"/>). Keys typed into the open debug console
/// or the open settings are theirs, not the game's.
/// </summary>
public sealed class PauseMenu : Behaviour, ILateUpdate, IApplicationFocusHandler
{
    /// <summary>Real seconds the sound sign stays after M.</summary>
    public const float SignSeconds = 1.4f;

    [Designer] public SceneObject? panel;
    [Designer] public Text? soundLabel;
    [Designer] public Text? vibrationLabel;
    [Designer] public Text? fullScreenLabel;
    [Designer] public SceneObject? soundOffMark;
    [Designer] public SceneObject? vibrationOffMark;
    [Designer] public Text? hintLabel;
    [Designer] public SettingsPanel? settings;
    /// <summary>"Quit the game?" with QUIT and CANCEL, over everything.</summary>
    [Designer] public SceneObject? quitConfirm;
    /// <summary>The short sign M leaves on screen ("Sound off").</summary>
    [Designer] public CanvasGroup? sign;
    [Designer] public Text? signLabel;

    private float signLeft;

    private float timeScaleBefore = 1f;
    private (Key, Key, Key) shownHintKeys;

    public bool IsPaused { get; private set; }

    /// <summary>A level is in play, not under an advertisement, and not already frozen by something else.</summary>
    public bool CanPause => GameStateManager.CurrentState == GameState.Game && !AdvertisingManager.IsShowingFullScreenAd && Runtime.Current.Time.TimeScale > 0f;

    protected override void Awake()
    {
        if (panel is not null) panel.SetActive(false);
        quitConfirm?.SetActive(false);
        if (sign is not null) sign.Alpha = 0f;
    }

    /// <summary>The HUD's pause button: the same as Escape in play.</summary>
    public void OnPauseButtonClick()
    {
        if (CanPause) Pause();
    }

    public void LateUpdate()
    {
        var input = GameInput.State;
        var keys = KeyBindings.Of(Runtime.Current);
        // The open console takes the keys typed into it, the settings the key it waits for; over the open
        // settings only the sound key still works (its page says so), the rest are the panel's.
        bool typing = ConsoleWindow.Current?.IsVisible == true || settings is { Capturing: not null };
        bool busy = typing || settings is { IsOpen: true };
        if (!typing && keys.WasPressed(input, InputAction.Sound)) OnSoundKey();
        if (!busy && keys.WasPressed(input, InputAction.Restart) && (IsPaused || CanPause)) Restart();
        if (!busy && (keys.WasPressed(input, InputAction.Pause) || input.GetGamepadButtonDown(GamepadButton.Start)))
        {
            if (IsAskingToQuit) CancelQuit();
            else if (IsPaused) Resume();
            else if (CanPause) Pause();
            else if (GameStateManager.CurrentState == GameState.Menu)
            {
                // On the menu Escape goes back a step: out of the open shop, else towards leaving (asked first).
                if (OpenShop() is { } shop) shop.Hide();
                else AskToQuit();
            }
        }
        // B goes back a step, as Escape does on the panel and the question (not on the menu: a pad has no "quit").
        if (!busy && input.GetGamepadButtonDown(GamepadButton.East))
        {
            if (IsAskingToQuit) CancelQuit();
            else if (IsPaused) Resume();
        }
        // The settings' key (O) or a gamepad's Select: from the menu, the pause panel, or play (which pauses first).
        if (!busy && !IsAskingToQuit && (keys.WasPressed(input, InputAction.Settings) || input.GetGamepadButtonDown(GamepadButton.Select)))
        {
            if (!IsPaused && CanPause) Pause();
            if (IsPaused || GameStateManager.CurrentState == GameState.Menu) OnSettingsButtonClick();
        }
        FadeSign(Runtime.Current.Time.UnscaledDeltaTime);
        // Play has moved on under the question (a level started): it is no longer asked.
        if (IsAskingToQuit && !IsPaused && GameStateManager.CurrentState != GameState.Menu) CancelQuit();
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

    /// <summary>The pause's "Quit game": asks first, so a stray press never closes the program.</summary>
    public void OnQuitButtonClick() => AskToQuit();

    public bool IsAskingToQuit => quitConfirm is { ActiveSelf: true };

    public void AskToQuit() => quitConfirm?.SetActive(true);

    public void CancelQuit() => quitConfirm?.SetActive(false);

    public void OnConfirmQuitButtonClick() => Runtime.Current.RequestQuit();

    public void OnRestartButtonClick() => Restart();

    /// <summary>
    /// Starts the level over: play stops at once (no steering, no loss to report) and the level's scene
    /// loads again with its menu, as after a loss, but without the failed screen.
    /// </summary>
    public void Restart()
    {
        if (!IsPaused && !CanPause) return;
        Resume();
        Log.Info("Level restarted from the pause.");
        GameStateManager.CurrentState = GameState.None;
        _Drenvik_.Scripts.Game.Leveling.GameplayManager.ReloadScene();
    }

    private static Shop.ShopScreen? OpenShop() =>
        Runtime.Current.FindObjectOfType<Shop.ShopScreen>() is { IsActiveAndEnabled: true, IsShown: true } shop ? shop : null;

    private void OnSoundKey()
    {
        ToggleSound();
        string key = KeyBindings.KeyName(KeyBindings.Of(Runtime.Current).Get(InputAction.Sound, 0));
        if (signLabel is not null) signLabel.Value = AudioManager.IsMuted ? $"Sound off  ({key})" : $"Sound on  ({key})";
        signLeft = SignSeconds;
    }

    private void FadeSign(float dt)
    {
        if (sign is null) return;
        signLeft = MathF.Max(0f, signLeft - dt);
        sign.Alpha = MathF.Min(1f, signLeft / 0.3f);
    }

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
        // The state, not the action: "SOUND: OFF" is what is true now; a press switches it.
        if (soundLabel is not null) soundLabel.Value = muted ? "SOUND: OFF" : "SOUND: ON";
        if (vibrationLabel is not null) vibrationLabel.Value = vibrates ? "VIBRATION: ON" : "VIBRATION: OFF";
        var screen = GameInput.Screen;
        if (fullScreenLabel is not null) fullScreenLabel.Value = screen.FullScreen != screen.FullScreenToggleRequested ? "WINDOW" : "FULL SCREEN";
        if (soundOffMark is not null && soundOffMark.ActiveSelf != muted) soundOffMark.SetActive(muted);
        if (vibrationOffMark is not null && vibrationOffMark.ActiveSelf == vibrates) vibrationOffMark.SetActive(!vibrates);
        var keys = KeyBindings.Of(Runtime.Current);
        var hintKeys = (keys.Get(InputAction.Pause, 0), keys.Get(InputAction.Restart, 0), keys.Get(InputAction.Sound, 0));
        if (hintLabel is not null && hintKeys != shownHintKeys)
        {
            shownHintKeys = hintKeys;
            hintLabel.Value = $"{KeyBindings.KeyName(hintKeys.Item1)} resumes  \u2022  {KeyBindings.KeyName(hintKeys.Item2)} restarts  \u2022  {KeyBindings.KeyName(hintKeys.Item3)} sound";
        }
    }

    protected override void OnDestroy()
    {
        // A level reloaded while paused must not leave the next one frozen.
        Resume();
    }
}
