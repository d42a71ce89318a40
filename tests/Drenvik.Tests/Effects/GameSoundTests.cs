/*
 * Runs the game headless with its audio recorded to a WAV file, then checks the recording and the
 * backend's list of cues. A test starts a level with StartLevel or a ScreensGame, raises events or
 * lets the autopilot play, and notes times from the host's realtime clock, which also serve as
 * positions in the recording. The host has to quit before the file is read, which Finish does for
 * the level tests. Peak measures the loudest sample in a stretch of time, and AssertHeardAt ties a
 * named cue to sound in the mix at that moment. The game keeps static state, so it is reset before
 * each level and after each test.
 */
using Drenvik.Tests.Screens;
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.Game.Socket;
using _Drenvik_.Scripts.UI;
using _Drenvik_.Scripts.UI.MainMenu;
using _Drenvik_.Scripts.UI.Shop;
using Engine.Audio;
using Engine.Hosting;
using Engine.Physics;
using Engine.UI;
using Packages.SaveStore;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Utilities;

namespace Drenvik.Tests.Effects;

/// <summary>
/// What the game's audio output plays, recorded as `--record-audio` does: each moment's sound at its event,
/// a mix that never reaches full scale, silence when muted, the music's level, duck and pause.
/// </summary>
public sealed class GameSoundTests : IDisposable
{
    /// <summary>
    /// One frame at 60 frames a second, about 0.0167 s: the tolerance for how far a sound may lie
    /// from its event.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Peaks above this count as sound. The limit for silence below is ten times lower, so a level
    /// between the two satisfies neither kind of assertion.
    /// </summary>
    private const float Audible = 1e-3f;
    private const float Silent = 1e-4f;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-sound-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One path for the whole test, so a test that starts several hosts must read each recording
    /// through Finish before it starts the next.
    /// </summary>
    private string Wav => Path.Combine(dataDir, "run.wav");

    public GameSoundTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        // Statics outlive the host, so they are reset here to keep this game's state from leaking
        // into the next test.
        ScreensGame.ResetStatics();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Boots the given level and returns once both the main menu and a cable exist, so callers can
    /// look up level objects at once. The level number is written into the dictionary passed in.
    /// The saves in dataDir are kept from one call to the next, which lets a test seed a setting
    /// before it starts the host.
    /// </summary>
    private HeadlessHost StartLevel(int level, Dictionary<string, string>? options = null)
    {
        GameStatics.Reset();
        var o = options ?? new Dictionary<string, string>();
        o["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            RecordAudioPath = Wav,
            Options = o,
        }, strict: false);
        Assert.True(host.RunUntil(() => host.Runtime.FindObjectOfType<MainMenuScreen>() is not null && host.Runtime.FindObjectOfType<_Drenvik_.Scripts.Game.CableManagement.Cable>() is not null, 10));
        return host;
    }

    /// <summary>Music held and every earlier sound rung out: from the returned time on the mix is silent until something plays.</summary>
    private static double Quiet(HeadlessHost host)
    {
        AudioManager.PauseMusic();
        // The clips in GameSounds are held to at most two seconds by the test of their shape
        // below, so this wait outlasts one that began just before it.
        host.RunFor(2.0);
        return host.Runtime.Time.RealtimeSinceStartupAsDouble;
    }

    /// <summary>
    /// Realtime since startup, which goes on while the game is paused; Peak turns it straight into
    /// a sample position.
    /// </summary>
    private static double Now(HeadlessHost host) => host.Runtime.Time.RealtimeSinceStartupAsDouble;

    /// <summary>
    /// The loudest absolute sample from the first time up to, but not including, the second. Both
    /// ends are clamped to the recording, and the end is never before the start, so times beyond
    /// the recording or in reverse order give an empty stretch and a peak of 0.
    /// </summary>
    private static float Peak(float[] samples, double from, double to)
    {
        int a = Math.Clamp((int)(from * MixerAudioBackend.SampleRate), 0, samples.Length);
        int b = Math.Clamp((int)(to * MixerAudioBackend.SampleRate), a, samples.Length);
        float peak = 0;
        for (int i = a; i < b; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    private (float[] Samples, IReadOnlyList<AudioCue> Cues) Finish(HeadlessHost host)
    {
        // The backend is fetched while the host still runs, but its cues are read after the quit,
        // so that they cover the run to its end. The recording is likewise read only after the
        // quit.
        var audio = (MixerAudioBackend)host.Runtime.Service<IAudioBackend>();
        host.Quit();
        return (WavFile.ReadMono(Wav).Samples, audio.Cues);
    }

    /// <summary>
    /// Asks for two proofs, since the mix alone cannot tell which clip is sounding and a cue alone
    /// does not show that anything was audible. For an event at 2.000 s, a cue of that name must
    /// lie between about 1.983 and 2.017 s, and the mix must rise above Audible within the same
    /// stretch. The tiny addition absorbs rounding at the edge of a frame.
    /// </summary>
    private static void AssertHeardAt(float[] samples, IReadOnlyList<AudioCue> cues, string clip, double eventSeconds)
    {
        Assert.Contains(cues, c => c.Clip == clip && Math.Abs(c.Seconds - eventSeconds) <= Frame + 1e-6);
        float peak = Peak(samples, eventSeconds - Frame, eventSeconds + Frame);
        Assert.True(peak > Audible, $"'{clip}' at {eventSeconds:0.000} s: the mix peaks at {peak} within a frame of it");
    }

    /// <summary>
    /// Picked by tag, as the plug's head is what the pickups are touched with. Handing it to a
    /// trigger handler spares the tests steering the cable there.
    /// </summary>
    private static Collider PlugCollider(Runtime r) => r.FindObjectsOfType<Collider>().First(c => c.SceneObject.CompareTag(CableTags.PlugHead));
    private static Plug ThePlug(Runtime r) => r.FindObjectOfType<Plug>()!;
    private static _Drenvik_.Scripts.Game.CableManagement.Cable TheCable(Runtime r) => r.FindObjectOfType<_Drenvik_.Scripts.Game.CableManagement.Cable>()!;

    /// <summary>
    /// Each clip is paired with a level that has the object making it: the test takes the first
    /// blade, hammer or socket it finds and would throw in a level without one.
    /// </summary>
    public static TheoryData<string, int> TriggeredMoments => new()
    {
        { "Food Eaten", 1 }, { "Gem Pickup", 1 }, { "Plug Docked", 1 }, { "Level Failed", 1 }, { "Button Tap", 1 },
        { "Blade Cut", 4 }, { "Hammer Hit", 5 }, { "Socket Grab", 5 },
    };

    [Theory]
    [MemberData(nameof(TriggeredMoments))]
    public void A_moment_is_heard_within_a_frame_of_it_out_of_silence(string clip, int level)
    {
        var host = StartLevel(level);
        var r = host.Runtime;
        // The menu's buttons are shown only before play starts.
        if (clip != "Button Tap") GameStateManager.CurrentState = GameState.Game;
        // Lets a frame pass in the new state, so that any sound the change of state sets off
        // begins before Quiet waits for it to ring out.
        host.RunFrame();
        double quiet = Quiet(host);
        double at = Now(host);
        // The handlers are called directly between two frames, so the clock reading just taken is
        // the time of the event itself, with no frame of delay to allow for.
        switch (clip)
        {
            case "Food Eaten": r.FindObjectsOfType<Food>().First().OnTriggerEnter(PlugCollider(r)); break;
            case "Gem Pickup": r.FindObjectsOfType<Gem>().First().OnTriggerEnter(PlugCollider(r)); break;
            case "Plug Docked": r.FindObjectsOfType<FinalSocket>().First().OnTouched(ThePlug(r).SceneObject); break;
            case "Level Failed": GameStateManager.CurrentState = GameState.LevelFailed; break;
            case "Button Tap": r.FindObjectOfType<VibrationButton>()!.GetComponent<Button>()!.OnClick.Invoke(); break;
            case "Blade Cut": r.FindObjectsOfType<SharpObstacle>().First().OnTouched(TheCable(r).CableSegments[4].SceneObject); break;
            case "Hammer Hit":
                // One knock meets several segments: one thump.
                var hammer = r.FindObjectsOfType<Hammer>().First();
                hammer.OnTouched(TheCable(r).CableSegments[2].SceneObject);
                hammer.OnTouched(TheCable(r).CableSegments[3].SceneObject);
                break;
            case "Socket Grab": r.FindObjectsOfType<MovingSocket>().First().OnEntered(ThePlug(r).SceneObject); break;
        }
        host.RunFor(0.5);
        var (samples, cues) = Finish(host);

        Assert.True(Peak(samples, quiet, at) < Silent, "the mix should be silent before the moment");
        AssertHeardAt(samples, cues, clip, at);
        // Exactly one cue for the whole run. For the hammer this is what proves that touching two
        // segments gives a single sound.
        Assert.Single(cues, c => c.Clip == clip);
    }

    [Fact]
    public void Every_sound_is_short_levelled_below_the_ceiling_and_ends_in_silence_and_the_music_loops_without_a_step()
    {
        foreach (var clip in GameSounds.All())
        {
            var s = clip.Samples!;
            float peak = s.Max(MathF.Abs);
            Assert.InRange(clip.Length, 0.03f, 2f);
            Assert.InRange(peak, 0.15f, 0.6f);
            // A clip that stopped on any other value would end in a step, which is heard as a
            // click.
            Assert.Equal(0f, s[^1]);
        }
        var music = GameMusic.Calm.Samples!;
        Assert.Equal(GameMusic.LoopSeconds, GameMusic.Calm.Length, 3);
        // The step from the last sample back to the first is compared with the mean step between
        // neighbours. For samples 0, 0.1 and 0.3 the mean is 0.15, so the limit would be 0.6 and
        // the seam of 0.3 would pass.
        float seam = MathF.Abs(music[0] - music[^1]);
        float typical = 0;
        for (int i = 1; i < music.Length; i++) typical += MathF.Abs(music[i] - music[i - 1]);
        typical /= music.Length - 1;
        // Across the seam the wave moves as it does anywhere else: no jump, so no click.
        Assert.True(seam < 4 * typical, $"seam step {seam}, typical step {typical}");
    }

    [Fact]
    public void Growth_the_bulb_and_the_win_are_each_heard_in_the_frame_they_happen()
    {
        var host = StartLevel(1);
        var r = host.Runtime;
        GameStateManager.CurrentState = GameState.Game;
        host.RunFrame();
        Quiet(host);
        var cable = TheCable(r);
        // Read before the food is eaten, because the cable grows only some time later: the wait
        // below ends in the frame in which the length first rises.
        int length = cable.Length();
        r.FindObjectsOfType<Food>().First().OnTriggerEnter(PlugCollider(r));
        Assert.True(host.RunUntil(() => cable.Length() > length, 5));
        double grown = Now(host);

        // Docking starts a chain that the next waits follow in order: the bulb lights, then the
        // level completes. Each time is read after the frame that brought the change, hence the
        // one frame taken off in the assertions.
        r.FindObjectsOfType<FinalSocket>().First().OnTouched(ThePlug(r).SceneObject);
        Assert.True(host.RunUntil(() => cable.Bulb!.IsLit, 2));
        double lit = Now(host);
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.LevelComplete, 4));
        double won = Now(host);
        host.RunFor(0.5);
        var (samples, cues) = Finish(host);

        // An event inside a frame is mixed from that frame's start.
        AssertHeardAt(samples, cues, "Growth Reached Tail", grown - Frame);
        AssertHeardAt(samples, cues, "Bulb Lit", lit - Frame);
        AssertHeardAt(samples, cues, "Level Won", won - Frame);
    }

    [Fact]
    public void The_screens_are_heard_coins_climb_the_scale_and_the_roulette_ticks_to_its_unlock()
    {
        using var game = new ScreensGame(recordAudioPath: Wav);
        game.RunToMenu();
        AudioManager.PauseMusic();
        GameStateManager.CurrentState = GameState.LevelComplete;
        // Leaves time for the win screen to play out before the shop is opened over it.
        game.Host.RunFor(3);

        // Filled before the shop is used, so that there is currency for the unlock to spend.
        GameCurrencyManager.CurrencyAmount = 10000;
        var shop = game.Find<ShopScreen>();
        shop.Show();
        game.Host.RunFrame();
        shop.OnUnlockWithCurrencyButtonClick();
        var unlocker = game.Find<RandomUnlocker>();
        Assert.True(game.Host.RunUntil(() => !unlocker.IsInProgress, 5));
        double unlocked = Now(game.Host);
        // Keeps recording after the unlock, so that its sound is in the file before the host
        // quits.
        game.Host.RunFor(1.5);
        var audio = (MixerAudioBackend)game.Runtime.Service<IAudioBackend>();
        game.Host.Quit();
        var samples = WavFile.ReadMono(Wav).Samples;
        var cues = audio.Cues;

        var coins = cues.Where(c => c.Clip.StartsWith("Coin Landed ", StringComparison.Ordinal)).ToList();
        // Clips are numbered from 1 to CoinCount. Comparing the whole sequence catches a coin that
        // is missing, repeated or out of order.
        Assert.Equal(Enumerable.Range(1, ScreensTemplates.CoinCount).Select(i => "Coin Landed " + i), coins.Select(c => c.Clip));
        // Equal times are allowed, as two coins may land in the same frame.
        Assert.True(coins.Zip(coins.Skip(1)).All(p => p.First.Seconds <= p.Second.Seconds));
        foreach (var c in coins) AssertHeardAt(samples, cues, c.Clip, c.Seconds);
        var ticks = cues.Where(c => c.Clip == "Roulette Tick").ToList();
        Assert.True(ticks.Count >= 2, $"{ticks.Count} roulette ticks");
        foreach (var t in ticks) AssertHeardAt(samples, cues, t.Clip, t.Seconds);
        AssertHeardAt(samples, cues, "Skin Unlocked", unlocked - Frame);
        // Single also fails if the unlock sounds twice, and the comparison puts it after the last
        // tick.
        Assert.True(cues.Single(c => c.Clip == "Skin Unlocked").Seconds > ticks[^1].Seconds);
        Assert.Contains(cues, c => c.Clip == "Level Won");
    }

    [Fact]
    public void Music_ducks_under_an_advertisement_and_its_reward_is_heard()
    {
        using var game = new ScreensGame(recordAudioPath: Wav);
        game.RunToMenu();
        game.RunUntilAdsReady();
        var audio = AudioManager.Behaviour!;
        // The manager has more than one music source, so the one now playing is looked up by its
        // index. The same source is then watched before, during and after the advertisement.
        var music = audio.MusicSources[audio.ActiveMusicSourceIndex];
        Assert.Equal(GameMusic.Calm, music.Clip);
        Assert.Equal(AudioManagerBehaviour.DefaultMusicVolume, music.Volume, 3);

        GameStateManager.CurrentState = GameState.LevelComplete;
        game.Host.RunFor(3);
        game.Find<LevelCompleteScreen>().OnGetX2ButtonClick();
        game.Host.RunFor(1);
        Assert.True(AdvertisingManager.IsShowingFullScreenAd);
        // While the advertisement covers the screen the music keeps playing at a share of its
        // normal volume; once the card is closed it has to be back at the full default.
        Assert.Equal(AudioManagerBehaviour.DefaultMusicVolume * AudioManagerBehaviour.DuckedShare, music.Volume, 3);
        // The card pays once its countdown has run, then it is closed.
        game.Host.RunFor(2);
        Assert.True(game.Ads.CloseCard());
        Assert.True(game.Host.RunUntil(() => !AdvertisingManager.IsShowingFullScreenAd, 2));
        double paid = Now(game.Host);
        game.Host.RunFor(1);
        Assert.Equal(AudioManagerBehaviour.DefaultMusicVolume, music.Volume, 3);
        var backend = (MixerAudioBackend)game.Runtime.Service<IAudioBackend>();
        game.Host.Quit();
        var cues = backend.Cues;
        var reward = Assert.Single(cues, c => c.Clip == "Ad Reward");
        // The reward sounds as the card closes, and the time was read after the frame that ended
        // the advertisement, so the cue may lie up to two frames, about 0.033 s, before it.
        Assert.InRange(reward.Seconds, paid - 2 * Frame, paid);
        AssertHeardAt(WavFile.ReadMono(Wav).Samples, cues, "Ad Reward", reward.Seconds);
    }

    [Fact]
    public void Saved_mute_records_only_silence_and_muting_live_silences_the_music_within_a_frame()
    {
        var seed = new SaveStore(dataDir);
        seed.SetBool("TQ_M", true);
        // The setting has to be on disk before the host starts, since this test is about a mute
        // that was saved and not one made during play.
        seed.Flush();
        var host = StartLevel(1, new Dictionary<string, string> { ["autoplay"] = "true" });
        Assert.True(AudioManager.IsMuted);
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, 60));
        var (muted, cues) = Finish(host);
        // Cues are logged even while muted. That the list is not empty shows that sounds were
        // begun, so the zeros below come from the mute and not from a game that played nothing.
        Assert.NotEmpty(cues);
        Assert.All(muted, x => Assert.Equal(0f, x));

        // The second host uses the same data directory, so the saved mute must be taken back or
        // the live test would begin in silence.
        var seed2 = new SaveStore(dataDir);
        seed2.SetBool("TQ_M", false);
        seed2.Flush();
        host = StartLevel(1);
        host.RunFor(3);
        double before = Now(host);
        AudioManager.Mute();
        host.RunFor(1);
        double after = Now(host);
        AudioManager.UnMute();
        host.RunFor(0.5);
        var (samples, _) = Finish(host);
        Assert.True(Peak(samples, before - 0.5, before) > 0.01f, "the music plays before the mute");
        // The mute is allowed one frame to take effect, and the return of the music 0.1 s after
        // the mute is lifted.
        Assert.True(Peak(samples, before + Frame, after) < Silent, "the music falls silent at once");
        Assert.True(Peak(samples, after + 0.1, after + 0.5) > 0.01f, "and comes back with the sound");
    }

    [Fact]
    public void Effects_at_zero_record_only_the_music_and_the_music_volume_sets_its_level_in_the_mix()
    {
        var seed = new SaveStore(dataDir);
        // Unlike a mute, an effects volume of zero keeps the effects from being begun at all, so
        // the cue list itself must hold nothing but the music.
        seed.SetInt(TovaskSaveKeys.EffectsVolume, 0);
        seed.Flush();
        var host = StartLevel(1, new Dictionary<string, string> { ["autoplay"] = "true" });
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, 60));
        var (samples, cues) = Finish(host);
        // A whole won level (food, gems, the bulb, the win, the menu's taps) and not one of its sounds was begun.
        Assert.All(cues, c => Assert.Equal(GameMusic.Calm.Name, c.Clip));
        Assert.True(Peak(samples, 3, 6) > 0.01f, "the music plays");

        // The same stretch of music at 100 % and at 40 % (set live, as the panel does): the level heard follows.
        float At(int percent)
        {
            ScreensGame.ResetStatics();
            var h = StartLevel(1);
            AudioManager.MusicVolume = percent;
            // The fade-in is over half a second before the measured stretch, which is the last two
            // seconds. Both runs last equally long and so measure the same bars, which leaves the
            // volume as the difference between them.
            h.RunFor(GameMusic.FadeInSeconds + 2.5);
            double end = Now(h);
            var (mix, _) = Finish(h);
            return Peak(mix, end - 2, end);
        }
        float full = At(100), part = At(40);
        // The ratio should be 0.40, give or take a tenth of it: a full peak of 0.20 needs a
        // partial one between 0.072 and 0.088.
        Assert.InRange(part / full, 0.36f, 0.44f);
    }

    [Fact]
    public void The_music_fades_in_to_the_service_volume_even_when_a_reload_kills_every_tween_on_the_way()
    {
        var host = StartLevel(1);
        var audio = AudioManager.Behaviour!;
        Assert.True(host.RunUntil(() => audio.CurrentMusic == GameMusic.Calm, 1));
        host.RunFrames(3);
        var music = audio.MusicSources[audio.ActiveMusicSourceIndex];
        // Three frames in, the volume must be above zero yet under half its target. This proves
        // that the fade is still under way, so that killing the tweens really strikes in the
        // middle of it.
        Assert.InRange(music.Volume, 0.001f, AudioManagerBehaviour.DefaultMusicVolume / 2);
        Packages.Tweening.Tweens.KillAll(complete: false);
        host.RunFor(GameMusic.FadeInSeconds + 0.1);
        Assert.Equal(AudioManagerBehaviour.DefaultMusicVolume, music.Volume, 4);
        // There are two sources, with indexes 0 and 1, so subtracting the active one from 1 gives
        // the other. It must stay silent, or two pieces of music would sound together.
        Assert.Equal(0f, audio.MusicSources[1 - audio.ActiveMusicSourceIndex].Volume);
        host.Quit();
    }

    [Fact]
    public void A_paused_game_holds_the_music_and_the_loop_goes_on_from_there()
    {
        var host = StartLevel(1);
        host.RunFor(3);
        host.SetPaused(true);
        host.RunFrame();
        double paused = Now(host);
        // The host's clock and the recording both go on through the pause, so this second is there
        // to be measured.
        host.RunFor(1);
        var music = AudioManager.Behaviour!.MusicSources[AudioManager.Behaviour.ActiveMusicSourceIndex];
        Assert.True(music.Paused);
        host.SetPaused(false);
        host.RunFrame();
        double resumed = Now(host);
        host.RunFor(0.5);
        var (samples, _) = Finish(host);
        // One frame is trimmed from each end, since the pause and the resumption each take effect
        // in a frame of their own.
        Assert.True(Peak(samples, paused + Frame, resumed - Frame) < Silent);
        Assert.True(Peak(samples, resumed + 0.05, resumed + 0.5) > 0.01f);
    }

    [Fact]
    public void One_autopilot_level_plays_its_moments_in_order_and_the_mix_stays_below_full_scale()
    {
        var host = StartLevel(1, new Dictionary<string, string> { ["autoplay"] = "true" });
        int food = 0;
        // Keeps the highest count seen in any frame, so the total is still known if the static
        // counter has been reset by the time the run quits.
        host.BeforeFrame = _ => food = Math.Max(food, CollectiblesCounter.FoodCount);
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, 60));
        var (samples, cues) = Finish(host);

        var names = cues.Select(c => c.Clip).ToList();
        Assert.Equal(new[] { "Music Calm", "Fade Uncover" }, names.Take(2));
        Assert.True(food > 0);
        Assert.Equal(food, names.Count(n => n == "Food Eaten"));
        Assert.Equal(food, names.Count(n => n == "Growth Reached Tail"));
        Assert.Contains("Gem Pickup", names);
        int docked = names.IndexOf("Plug Docked");
        // IndexOf gives -1 for a name that is absent, so the chain fails when the bulb or the win
        // is missing as well as when they come out of order.
        Assert.True(docked > 0 && docked < names.IndexOf("Bulb Lit") && names.IndexOf("Bulb Lit") < names.IndexOf("Level Won"), string.Join(", ", names));
        Assert.DoesNotContain(names, n => n is "Blade Cut" or "Level Failed");
        // Looped music is left out: it fades in from nothing, so its first frame may be too faint
        // to count as heard.
        foreach (var c in cues.Where(c => !c.Loop)) AssertHeardAt(samples, cues, c.Clip, c.Seconds);
        // Measured over the entire recording. The lower bound guards against a run that recorded
        // next to nothing, and the upper one is the mixer's own limit.
        float peak = Peak(samples, 0, samples.Length / (double)MixerAudioBackend.SampleRate);
        Assert.InRange(peak, 0.05f, AudioMixer.Ceiling);
    }
}
