/*
 * Fails a level in a headless game, then checks what the player is told, which buttons are offered
 * and what analytics receives. FailLevel brings the level to a known progress and fails it; the
 * tests then press buttons and run frames, while Finish and RunUntilReloaded check the report and
 * the return to the menu. A loaded rewarded ad decides the path: with one the screen offers a skip
 * or a refusal, without one a single button to continue. Progress and game state are static, so
 * their order of assignment matters.
 */
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.WorldLimits;
using _Drenvik_.Scripts.UI;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

public sealed class LevelFailedScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with its own
    /// game and reset statics.
    /// </summary>
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    private LevelFailedScreen Screen => game.Find<LevelFailedScreen>();

    /// <summary>
    /// Runs no frame after the failure, so what the tests read straight away is already in place
    /// when the state setter returns.
    /// </summary>
    private void FailLevel(bool waitForAds)
    {
        game.RunToMenu();
        // Has to come before the failure: the tests that pass true expect the skip offer as soon
        // as the level has failed.
        if (waitForAds) game.RunUntilAdsReady();
        GameplayManager.StartZPosition = 0f;
        GameplayManager.FinishZPosition = 100f;
        GameStateManager.CurrentState = GameState.Game;
        game.Host.RunFor(1);
        // (41 - 0) / (100 - 0) gives the 41 later expected as progress. Set after the last frame
        // in play, so no frame can move it before the level fails.
        GameplayManager.CurrentZPositionOfCable = 41f;
        GameStateManager.CurrentState = GameState.LevelFailed;
    }

    /// <summary>
    /// Assert.Single fails on no match as well as on two, so a repeated call also proves that
    /// nothing was reported twice.
    /// </summary>
    private (string Name, Dictionary<string, object?> Parameters) Finish() => Assert.Single(game.LevelEvents(), e => e.Name == "level_finish");

    private void RunUntilReloaded() => Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Menu, 10));

    [Theory]
    [InlineData(FailCause.Cut, true, "A saw cut your cable")]
    [InlineData(FailCause.TooShort, true, "Too little cable left")]
    [InlineData(FailCause.Fell, true, "You fell off the track")]
    [InlineData(FailCause.KnockedOff, true, "A hammer knocked you off")]
    [InlineData(FailCause.TailFell, true, "Your cable's tail slipped off")]
    [InlineData(FailCause.GaveUp, false, "Stuck")]
    [InlineData(FailCause.None, false, "The lights went out")]
    public void The_screen_says_what_ended_the_level_and_marks_where(FailCause cause, bool marked, string headline)
    {
        game.RunToMenu();
        GameStateManager.CurrentState = GameState.Game;
        game.Host.RunFrame();
        // None stands for a loss set from outside the game's rules (the console): told as "other".
        if (cause == FailCause.None) GameStateManager.CurrentState = GameState.LevelFailed;
        else LevelFailure.Fail(cause, marked ? new System.Numerics.Vector3(1f, 0.5f, 12f) : null);
        game.Host.RunFrames(2);
        var notes = Screen.GetComponent<FailureNotes>()!;
        Assert.Equal(cause == FailCause.None ? FailCause.Other : cause, notes.Cause);
        Assert.Equal(headline, notes.headline!.Value);
        Assert.False(string.IsNullOrEmpty(notes.advice!.Value));
        Assert.Equal(marked, notes.marker!.SceneObject.ActiveInHierarchy);
        // Causes given no position have no marker on show, so there is no place to check.
        if (!marked) return;
        // Over the view, never off its edge.
        var r = notes.marker.ScreenRect;
        Assert.InRange(r.X + r.Width / 2, 0f, game.Host.Screen.Width);
        Assert.InRange(r.Y + r.Height / 2, 0f, game.Host.Screen.Height);
    }

    [Fact]
    public void Skip_level_takes_presses_on_its_face_only_not_on_the_shadow_below_it()
    {
        FailLevel(waitForAds: true);
        game.Host.RunFor(1);
        var skip = Screen.skipButton!;
        var face = skip.Transform.Find("Face")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        var whole = skip.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        // Y grows downwards, so Y + Height is the lower edge. Without this gap the next tap would
        // have no shadow to hit.
        Assert.True(whole.Y + whole.Height > face.Y + face.Height + 2, "the button has no shadow below its face");
        // A tap on the strip of shadow under the face starts no advertisement.
        game.Host.Tap(new System.Numerics.Vector2(face.X + face.Width / 2, (face.Y + face.Height + whole.Y + whole.Height) / 2));
        // The tap fell halfway between the two lower edges: for a face ending at 700 and a button
        // ending at 710, at 705. The same two frames are enough for the card to appear after a tap
        // on the face, which gives its absence here a meaning.
        game.Host.RunFrames(2);
        Assert.Null(game.Ads.Card);
        game.Host.Tap(new System.Numerics.Vector2(face.X + face.Width / 2, face.Y + face.Height / 2));
        game.Host.RunFrames(2);
        Assert.NotNull(game.Ads.Card);
    }

    [Fact]
    public void Without_a_rewarded_ad_continuing_replays_the_level_and_reports_a_loss()
    {
        FailLevel(waitForAds: false);
        var screen = Screen;
        Assert.False(screen.skipButton!.SceneObject.ActiveSelf);
        Assert.False(screen.noThanksButton!.SceneObject.ActiveSelf);
        Assert.True(screen.tapToContinueButton!.SceneObject.ActiveSelf);
        game.Host.RunFor(0.5);
        Assert.DoesNotContain(game.LevelEvents(), e => e.Name == "level_finish");

        game.Tap(screen.tapToContinueButton);
        var finish = Finish();
        Assert.Equal("lose", finish.Parameters["result"]);
        Assert.Equal(1, finish.Parameters["level_number"]);
        Assert.Equal(41, finish.Parameters["progress"]);

        // Another tap while the screen is being covered reports nothing more.
        game.Tap(screen.tapToContinueButton);
        RunUntilReloaded();
        // The event list belongs to the test game and outlives the scene, so the first report is
        // still found and a second would fail here.
        Finish();
        Assert.Equal(1, LevelCounter.CurrentLevelNumber);
        // Scene 0 is Boot and level 1 is scene 1, so a loss comes back to the same level.
        Assert.Equal(1, game.Runtime.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_watched_skip_reports_the_failed_level_as_skipped_and_reloads_into_the_next()
    {
        FailLevel(waitForAds: true);
        var screen = Screen;
        Assert.True(screen.skipButton!.SceneObject.ActiveSelf);
        Assert.True(screen.noThanksButton!.SceneObject.ActiveSelf);
        Assert.False(screen.tapToContinueButton!.SceneObject.ActiveSelf);

        game.Tap(screen.skipButton);
        Assert.False(screen.skipButton.Interactable);
        Assert.False(screen.noThanksButton.Interactable);
        // The test's rewarded ad lasts 2 seconds, so after 2.1 it counts as watched, yet nothing
        // is reported until it closes.
        game.Host.RunFor(2.1);
        Assert.DoesNotContain(game.LevelEvents(), e => e.Name == "level_finish");
        Assert.True(game.Ads.CloseCard());
        game.Host.RunFrame();

        var finish = Finish();
        Assert.Equal("skip", finish.Parameters["result"]);
        // The report names the level that failed, although the current level has already moved on
        // to 2.
        Assert.Equal(1, finish.Parameters["level_number"]);
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
        var loads = new List<int>();
        // Subscribed before the reload so that the load is caught; exactly one is allowed, of
        // scene 2.
        game.Runtime.Scenes.SceneLoaded += loads.Add;
        RunUntilReloaded();
        Assert.Equal(new[] { 2 }, loads);
    }

    [Fact]
    public void A_skip_ad_closed_early_changes_nothing_and_continuing_is_a_loss()
    {
        FailLevel(waitForAds: true);
        var screen = Screen;
        game.Tap(screen.skipButton!);
        // One second is short of the ad's 2, so closing it now earns no skip.
        game.Host.RunFor(1);
        Assert.True(game.Ads.CloseCard());
        game.Host.RunFrames(2);

        Assert.DoesNotContain(game.LevelEvents(), e => e.Name == "level_finish");
        Assert.Equal(1, LevelCounter.CurrentLevelNumber);
        Assert.True(screen.noThanksButton!.Interactable);
        Assert.False(screen.skipButton!.Interactable);
        Assert.Equal("lose", screen.AnalyticsResult);

        game.Tap(screen.noThanksButton);
        Assert.Equal("lose", Finish().Parameters["result"]);
        RunUntilReloaded();
        Assert.Equal(1, game.Runtime.Scenes.ActiveSceneIndex);
    }
}
