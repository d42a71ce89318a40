/*
 * Checks effect bundles and the sound, vibration and particle services they play through. The
 * constructor resets the static managers, starts a host, installs a save store in a private folder
 * and creates the managers' holder, in that order; tests that need sound or vibration then call
 * Initialize themselves. Most results are read from recording services: the silent audio backend
 * and the haptic service's play count and history.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Packages.Haptics;
using Packages.SaveStore;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.FXSystem;
using Tovask.Scripts.Systems.FXSystem.Effects;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Drenvik.Tests.Effects;

public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance means no saved sound or vibration setting carries
    /// over, which the first-launch test relies on.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-fx-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public EffectsTests()
    {
        TovaskCore.ResetForNewProcess();
        // A frame of 0.05 seconds makes the waits below whole numbers of frames: 0.45 is nine and
        // 0.95 is nineteen.
        host = new HeadlessHost(frameTime: 0.05);
        SaveStore.Install(host.Runtime, dataDir);
        TovaskCore.CreateManagersBehavioursHolder();
    }

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    /// <summary>
    /// Built as a template, so it is not found among the scene's particle systems, and the check
    /// for a single one counts just the played copy. PlayOnAwake is off so that a playing copy
    /// proves the effect started it.
    /// </summary>
    private static SceneObject ParticleTemplate() => Runtime.Current.Templates.Build(() =>
    {
        var o = new SceneObject("Sparkle");
        o.AddComponent<ParticleSystem>().PlayOnAwake = false;
        return o;
    });

    [Fact]
    public void One_particle_entry_played_twice_reuses_one_copy_that_rests_a_lifetime_after_the_first_play_and_wakes_for_the_next()
    {
        var fx = new ParticleFX { ParticleTemplate = ParticleTemplate(), LifeTime = 1f };
        var bundle = new FXSettings();
        bundle.Effects.Add(fx);

        FXManager.PlayFX(bundle);
        var copy = fx.ParticleInstance!;
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        host.RunFor(0.5);
        FXManager.PlayFX(bundle, new Vector3(1f, 2f, 3f), Quaternion.Identity, null);
        Assert.Same(copy, fx.ParticleInstance);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        Assert.True(copy.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Single(host.Runtime.FindObjectsOfType<ParticleSystem>());

        // This is 0.95 seconds after the first play and the copy is still active; 0.1 later it
        // rests. The second play at 0.5 did not extend the time, or the copy would have stayed
        // awake until 1.5.
        host.RunFor(0.45);
        Assert.True(copy.ActiveSelf);
        host.RunFor(0.1);
        // The copy is switched off but not destroyed, which is what lets the next play wake the
        // same object.
        Assert.True(copy.IsAlive);
        Assert.False(copy.ActiveSelf);

        // Woken at the next play (over a scene load, as a copy made without a parent survives it),
        // it rests again a lifetime after that play.
        host.Runtime.Scenes.SetBuildList(new[] { new CodeScene("Next", _ => { }) });
        host.Runtime.Scenes.LoadSceneNow(0);
        FXManager.PlayFX(bundle, new Vector3(4f, 0f, 0f), Quaternion.Identity, null);
        Assert.Same(copy, fx.ParticleInstance);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(new Vector3(4f, 0f, 0f), copy.Transform.Position);
        Assert.True(copy.GetComponent<ParticleSystem>()!.IsPlaying);
        // The same 0.95 and 1.05 second marks, now counted from the third play, show that waking
        // starts a new lifetime.
        host.RunFor(0.95);
        Assert.True(copy.ActiveSelf);
        host.RunFor(0.1);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void Bundle_plays_sound_and_haptic_entries_in_order_and_an_empty_one_plays_nothing()
    {
        AudioManager.Initialize();
        VibrationManager.Initialize();
        var backend = (NullAudioBackend)AudioOutput.Of(host.Runtime);
        // The count is taken after Initialize because initialising can itself vibrate; later
        // checks are relative to it.
        int haptics = HapticFeedback.Service.PlayedCount;
        FXManager.PlayFX(new FXSettings());
        Assert.Equal(0, backend.OneShotsPlayed);

        var clip = SoundSynth.Tone("ping", 880f, 0.1f);
        var bundle = new FXSettings();
        bundle.Effects.Add(new SoundFX { Clip = clip, Volume = 0.5f });
        bundle.Effects.Add(new VibrationFX { Type = HapticType.MediumImpact });
        FXManager.PlayFX(bundle);
        Assert.Same(clip, backend.LastOneShot);
        Assert.Equal(haptics + 1, HapticFeedback.Service.PlayedCount);

        // With sound muted and vibration off the same bundle adds nothing: the one-shot count
        // stays at 1 and the haptic count at one above the start.
        AudioManager.Mute();
        VibrationManager.CanVibrate = false;
        FXManager.PlayFX(bundle);
        Assert.Equal(1, backend.OneShotsPlayed);
        Assert.Equal(haptics + 1, HapticFeedback.Service.PlayedCount);
    }

    [Fact]
    public void First_launch_has_sound_and_vibration_on_and_switching_vibration_off_still_wakes_the_vibrator_at_launch()
    {
        AudioManager.Initialize();
        VibrationManager.Initialize();
        Assert.False(AudioManager.IsMuted);
        Assert.True(VibrationManager.CanVibrate);
        Assert.Equal(2, AudioManager.Behaviour!.MusicSources.Count);
        Assert.All(AudioManager.Behaviour.MusicSources, s => Assert.True(s.Loop));

        int changes = 0;
        VibrationManager.OnVibrationStateChange += () => changes++;
        VibrationManager.CanVibrate = false;
        VibrationManager.CanVibrate = false;
        // The event fires on each assignment, even when the value stays the same, so listeners
        // must cope with repeated calls.
        Assert.Equal(2, changes);
        // The fallback passed here is true, so reading false proves the setting was really saved.
        Assert.False(SaveStore.Of(host.Runtime).Get("TQ_V", true));

        int played = HapticFeedback.Service.PlayedCount;
        // Initialising again plays the part of the next launch. One raw pulse is sent although
        // vibration is off, while the ordinary Vibrate call below is still blocked.
        VibrationManager.Initialize();
        Assert.Equal(played + 1, HapticFeedback.Service.PlayedCount);
        Assert.True(HapticFeedback.Service.History()[^1].IsRaw);
        VibrationManager.Vibrate(HapticType.LightImpact);
        Assert.Equal(played + 1, HapticFeedback.Service.PlayedCount);
    }

    [Fact]
    public void Effect_bundle_reads_its_mixed_entries_from_a_content_file_and_names_a_wrong_kind()
    {
        // The template must be defined before the bundle is loaded, because the file refers to it
        // by this name.
        host.Runtime.Templates.Define("FX/Sparkle", () => new SceneObject("Sparkle"));
        var folder = Path.Combine(dataDir, "Content", "Resources", "FX");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Pickup.json"),
            "{ \"type\": \"FXSettings\", \"effects\": [ { \"type\": \"ParticleFX\", \"particleTemplate\": \"FX/Sparkle\", \"lifeTime\": 2 }, { \"type\": \"VibrationFX\" } ] }");
        File.WriteAllText(Path.Combine(folder, "Broken.json"),
            "{ \"type\": \"FXSettings\", \"effects\": [ { \"type\": \"LaserFX\" } ] }");
        var store = new Engine.Content.ResourceStore(host.Runtime, Path.Combine(dataDir, "Content"));
        // The load name is the path below Resources without the extension, so FX/Pickup reads
        // Resources/FX/Pickup.json.
        var bundle = store.Load<FXSettings>("FX/Pickup");
        // Collection checks number, order and type of the entries together.
        Assert.Collection(bundle.Effects,
            e => Assert.Equal(2f, Assert.IsType<ParticleFX>(e).LifeTime),
            e => Assert.IsType<VibrationFX>(e));
        var error = Assert.Throws<Engine.Content.ContentException>(() => store.Load<FXSettings>("FX/Broken"));
        Assert.Contains("LaserFX", error.Message);
    }
}
