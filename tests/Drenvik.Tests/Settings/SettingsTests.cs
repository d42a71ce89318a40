/*
 * Changes settings, restarts the game on the same data folder and checks what the running services
 * do with the values. Start plays the part of a restart: it disposes the running game and makes a
 * new one on dataDir, so the save file is what carries values across. AssertApplied looks at the
 * audio, display, rendering and haptics services, so a value that is stored but not acted on
 * fails. The key tests work through the controls page: FocusKey finds a key, Remap changes it, and
 * AssertSteers tries it in the game.
 */
using System.Numerics;
using Drenvik.Tests.Screens;
using _Drenvik_.Scripts.Settings;
using _Drenvik_.Scripts.UI;
using _Drenvik_.Scripts.UI.Settings;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Packages.Haptics;
using Packages.Joystick;
using Packages.SaveStore;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Drenvik.Tests.Settings;

/// <summary>
/// The player's settings: each one applied at once and back after a restart, defaults from a damaged save,
/// the command line's one-run values, and the keys remapped on the controls page.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// One folder for the whole test, shared by its starts, and a new name for each test, so no
    /// save reaches another test.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-settings-" + Guid.NewGuid().ToString("N"));
    private ScreensGame? game;

    public void Dispose()
    {
        // The game goes first, so that it is no longer using the folder when the folder is
        // deleted.
        game?.Dispose();
        ScreensGame.ResetStatics();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A new process on the same data folder, up to its menu.</summary>
    private ScreensGame Start(Dictionary<string, string>? options = null)
    {
        // The old game ends before the new one starts, as both use the same folder and the same
        // static state.
        game?.Dispose();
        game = new ScreensGame(dataDir, options: options);
        game.RunToMenu();
        return game;
    }

    /// <summary>
    /// The expected value of each setting on an empty save. The tests also use it to see that
    /// changing one setting leaves the others alone, so a new default has to be entered here.
    /// </summary>
    private static readonly Dictionary<string, string> Defaults = new()
    {
        ["music"] = "100", ["effects"] = "100", ["sound"] = "on", ["quality"] = "auto", ["full-screen"] = "off", ["frame-cap"] = "60",
        ["vsync"] = "off", ["screen-shake"] = "on", ["vibration"] = "on", ["large-text"] = "off", ["clear-hazards"] = "off",
    };

    /// <summary>What the run does with a setting's value, read from the services that act on it, not from the setting.</summary>
    private static void AssertApplied(Runtime r, string name, string value)
    {
        var display = DisplaySettings.Of(r);
        switch (name)
        {
            case "music":
                Assert.Equal(int.Parse(value) / 100f, AudioManager.Behaviour!.MusicVolume / 100f);
                break;
            case "effects":
                Assert.Equal(int.Parse(value), AudioManager.Behaviour!.EffectsVolume);
                break;
            case "sound":
                Assert.Equal(value == "off", AudioManager.IsMuted);
                break;
            case "quality":
                // The quality level is the place in the list, low 0, medium 1, high 2; "auto"
                // leaves it null.
                Assert.Equal(value == "auto" ? null : Array.IndexOf(new[] { "low", "medium", "high" }, value), RenderWorld.Of(r).QualityLevel);
                break;
            case "frame-cap":
                // The two named caps stand for constants of DisplaySettings; other values are the
                // rate itself, so "60" must give 60.
                Assert.Equal(value switch { "display" => DisplaySettings.DisplayRate, "none" => DisplaySettings.Uncapped, _ => int.Parse(value) }, display.TargetFrameRate);
                break;
            case "vsync":
                Assert.Equal(value == "on" ? 1 : 0, display.VSyncCount);
                break;
            case "screen-shake":
                // The cast is part of the check: it throws if another kind of backend is in use.
                Assert.Equal(value == "on" ? 1f : 0f, ((CameraShakeBackend)HapticsService.For(r).Backend).Intensity);
                break;
            case "vibration":
                Assert.Equal(value == "on", VibrationManager.CanVibrate);
                break;
            case "large-text":
                Assert.Equal(value == "on" ? PlayerSettings.LargeTextScale : 1f, UISystem.Of(r).TextScale);
                break;
            case "clear-hazards":
                Assert.Equal(value == "on", PlayerSettings.ClearHazards);
                break;
        }
    }

    /// <summary>
    /// Each value differs from its default, or the test would pass without any change. The frame
    /// cap comes twice, since "display" and "none" are both handled apart from the plain numbers.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "music", "30" }, { "effects", "0" }, { "sound", "off" }, { "quality", "low" }, { "frame-cap", "display" }, { "frame-cap", "none" },
        { "vsync", "on" }, { "screen-shake", "off" }, { "vibration", "off" }, { "large-text", "on" }, { "clear-hazards", "on" },
    };

    /// <summary>
    /// The default is checked first, to prove that the later result comes from Set. After the
    /// restart both the stored value and its effect are read again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_setting_applies_at_once_and_is_back_after_a_restart(string name, string value)
    {
        var g = Start();
        AssertApplied(g.Runtime, name, Defaults[name]);
        PlayerSettings.Find(name).Set(value);
        AssertApplied(g.Runtime, name, value);
        g.Host.RunFrame();

        g = Start();
        Assert.Equal(value, PlayerSettings.Find(name).Value);
        AssertApplied(g.Runtime, name, value);
        // Only that one moved.
        foreach (var (other, v) in Defaults)
            if (other != name) Assert.Equal(v, PlayerSettings.Find(other).Value);
    }

    [Fact]
    public void The_command_line_sets_for_one_run_and_the_saved_values_come_back_after_it()
    {
        var g = Start();
        PlayerSettings.Find("music").Set("70");
        g.Host.RunFrame();

        // Several settings go into one option, as name=value pairs with semicolons between them;
        // quality is given by an option of its own. The 20 must win over the saved 70 for this
        // run.
        g = Start(new Dictionary<string, string> { ["settings"] = "music=20;vsync=on;large-text=on", ["quality"] = "medium" });
        AssertApplied(g.Runtime, "music", "20");
        AssertApplied(g.Runtime, "vsync", "on");
        AssertApplied(g.Runtime, "large-text", "on");
        AssertApplied(g.Runtime, "quality", "medium");
        // A second of running gives the game the chance to save, which must not write the command
        // line's values.
        g.Host.RunFor(1);

        // With no options the saved 70 is back, and the settings that were never saved are at
        // their defaults.
        g = Start();
        AssertApplied(g.Runtime, "music", "70");
        AssertApplied(g.Runtime, "vsync", "off");
        AssertApplied(g.Runtime, "large-text", "off");
        AssertApplied(g.Runtime, "quality", "auto");
    }

    /// <summary>
    /// A row holds a saved key and its bad value, then words the log must contain. "(a number)" and
    /// "(a text)" after a value are notes that the test cuts off. The cases cover an unknown word,
    /// a number out of range, a value of the wrong type, and key maps that clash or name no known
    /// action.
    /// </summary>
    public static TheoryData<string, string> DamagedSaves => new()
    {
        { "not a save at all", "could not be read" },
        { "TQ_GQ=ultra", "'ultra' is not one of" },
        { "TQ_MV=250", "outside" },
        { "TQ_FC=45 (a number)", "was read as" },
        { "KMAP=SteerUp=M,Up", "The saved key map could not be used" },
        { "KMAP=Jump=Space,None", "The saved key map could not be used" },
        { "LTXT=yes (a text)", "was read as" },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_gives_the_default_settings_with_a_log_line(string damage, string logged)
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, SaveStore.DefaultFileName);
        // Text that breaks off in the middle of a value, so the file cannot be parsed at all.
        if (damage == "not a save at all") File.WriteAllText(file, "{\"format\": \"drenvik-save\", \"values\": {\"TQ_MV\": ");
        else
        {
            var seed = new SaveStore(dataDir);
            // Splits at the first equals sign and drops what follows a space: "TQ_FC=45 (a
            // number)" gives TQ_FC and 45. "KMAP=SteerUp=M,Up" gives KMAP and "SteerUp=M,Up", its
            // second sign kept.
            string key = damage[..damage.IndexOf('=')], value = damage[(damage.IndexOf('=') + 1)..].Split(' ')[0];
            // The type stored matters as much as the value: 250 and 45 go in as numbers, while
            // "ultra", "yes" and the key maps go in as text.
            if (damage.EndsWith("(a number)")) seed.SetInt(key, int.Parse(value));
            else if (int.TryParse(value, out int n)) seed.SetInt(key, n);
            else seed.SetString(key, value);
            seed.Flush();
        }
        var lines = new MemoryLogSink();
        // Added before the start, because the damage is reported while the save is being read.
        Log.AddSink(lines);
        try
        {
            var g = Start();
            // One bad entry must leave every setting at its default, in its value and in its
            // effect.
            foreach (var (name, value) in Defaults)
            {
                Assert.Equal(value, PlayerSettings.Find(name).Value);
                AssertApplied(g.Runtime, name, value);
            }
            Assert.True(KeyBindings.Of(g.Runtime).IsDefault);
            Assert.True(lines.Contains(logged), $"no log line with '{logged}' in: {string.Join(" | ", lines.Lines.Select(l => l.Message))}");
        }
        finally { Log.RemoveSink(lines); }
    }

    // ---------- the controls page ----------

    private SettingsPanel Panel => game!.Find<SettingsPanel>();

    private void Tap(Key key)
    {
        game!.Host.Input.Events.KeyTap(key);
        game.Host.RunFrame();
        game.Host.RunFrame();
    }

    /// <summary>Opens the controls page and puts focus on a key of an action, as the arrow keys do.</summary>
    private void FocusKey(InputAction action, int slot)
    {
        // A panel that is already open keeps its focus, so a second Remap goes on from where the
        // first one stopped.
        if (!Panel.IsOpen) Panel.Open(Array.IndexOf(SettingsPanel.PageNames, "CONTROLS"));
        // The search only goes down, so a test has to remap actions in the order of the page.
        // Before the first press the focus is null, which is allowed.
        while (Panel.Focused?.kind != SettingsRowKind.Key || Panel.Focused.action != action)
        {
            // Stops the test once the focus leaves the key lines; without it a missing action
            // would keep the loop running.
            Assert.True(Panel.Focused is null || Panel.Focused.kind == SettingsRowKind.Key, "focus went past the keys");
            Tap(Key.Down);
        }
        while (Panel.FocusedStop < slot) Tap(Key.Right);
        while (Panel.FocusedStop > slot) Tap(Key.Left);
    }

    /// <summary>
    /// Enter starts the wait for a key and the next tap answers it. The wait ends for a refused key
    /// as well as for an accepted one, so the caller has to check what became of the binding.
    /// </summary>
    private void Remap(InputAction action, int slot, Key key)
    {
        FocusKey(action, slot);
        Tap(Key.Enter);
        Assert.Equal(action, Panel.Capturing);
        Tap(key);
        Assert.Null(Panel.Capturing);
    }

    /// <summary>
    /// Reads the joystick while the key is held. The two frames after the release bring it back to
    /// rest, so that one check does not disturb the next.
    /// </summary>
    private void AssertSteers(Key key, Func<Vector2, bool> direction)
    {
        var joystick = game!.Find<FloatingJoystick>();
        game.Host.KeyDown(key);
        game.Host.RunFrames(2);
        Assert.True(direction(joystick.Direction), $"{key} steers {joystick.Direction}");
        game.Host.KeyUp(key);
        game.Host.RunFrames(2);
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_with_its_name_and_a_free_one_steers_after_a_restart_too()
    {
        Start();
        var bindings = KeyBindings.Of(game!.Runtime);

        Remap(InputAction.SteerUp, 0, Key.M);
        Assert.Equal("M is taken by Sound on/off", Panel.Message);
        Assert.Equal(Key.W, bindings.Get(InputAction.SteerUp, 0));
        // The refused key was the panel's answer: it did not also mute.
        Assert.False(AudioManager.IsMuted);

        Remap(InputAction.SteerUp, 0, Key.I);
        Assert.Equal("Steer up: I", Panel.Message);
        // Backspace is not bound here but empties the slot, which is why the binding is then None.
        Remap(InputAction.SteerUp, 1, Key.Backspace);
        Assert.Equal(Key.None, bindings.Get(InputAction.SteerUp, 1));
        Tap(Key.Escape);
        Assert.False(Panel.IsOpen);

        AssertSteers(Key.I, d => d.Y > 0.5f);
        AssertSteers(Key.W, d => d == Vector2.Zero);
        AssertSteers(Key.Up, d => d == Vector2.Zero);
        game.Host.RunFrame();

        Start();
        Assert.Equal(Key.I, KeyBindings.Of(game!.Runtime).Get(InputAction.SteerUp, 0));
        AssertSteers(Key.I, d => d.Y > 0.5f);

        // Reset brings every default back, and W steers again.
        Panel.Open(Array.IndexOf(SettingsPanel.PageNames, "CONTROLS"));
        game.Tap(Panel.pages[2].GetComponentsInChildren<Button>().Single(b => b.Name == "Reset Button"));
        Assert.True(KeyBindings.Of(game.Runtime).IsDefault);
        Tap(Key.Escape);
        AssertSteers(Key.W, d => d.Y > 0.5f);
    }

    [Fact]
    public void Remapped_pause_and_sound_keys_work_and_the_old_ones_no_longer_do()
    {
        Start();
        Remap(InputAction.Pause, 0, Key.P);
        Remap(InputAction.Sound, 0, Key.N);
        // Escape still closes the panel, although pausing has just been moved to P.
        Tap(Key.Escape);
        Assert.False(Panel.IsOpen);

        // M is tried before N: if it still worked, the sound would already be off at the first
        // check.
        Tap(Key.M);
        Assert.False(AudioManager.IsMuted);
        Tap(Key.N);
        Assert.True(AudioManager.IsMuted);

        var pause = game!.Find<PauseMenu>();
        game.Host.PointerDown(new Vector2(270, 600));
        game.Host.RunFrames(3);
        game.Host.PointerUp();
        game.Host.RunFrame();
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        // In play, Escape has no meaning left once Pause is on P, so the game must go on.
        Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Tap(Key.P);
        Assert.True(pause.IsPaused);
        // The hint is made from the current bindings: P and N appear in it, and R, which was not
        // changed, stays.
        Assert.Equal("P resumes  \u2022  R restarts  \u2022  N sound", pause.hintLabel!.Value);
    }
}
