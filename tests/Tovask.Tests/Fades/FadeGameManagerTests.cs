/*
 * Drives the static FadeGameManager through full fades and checks when it reports completion and
 * what its screen layer holds. StartGameFade puts a copy of a style template under the layer, and
 * the copy's tweens run on game time until OnFadeComplete fires with the fade type. A fade-in
 * leaves its copy covering the screen until the next fade replaces it, while a fade-out hides and
 * empties the layer. One fade runs at a time, and CanStartFade tells whether a new one will be
 * accepted. Completions collect in a shared list, so tests can check their number and order.
 */
using System.Numerics;
using Engine.UI;
using Packages.Tweening;
using Tovask.Presets;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Tests.Services;

namespace Tovask.Tests.Fades;

public sealed class FadeGameManagerTests : IDisposable
{
    private readonly ServiceProcess process = new();
    private readonly List<FadeType> completions = new();

    public FadeGameManagerTests()
    {
        // The manager has to be running before the handler is added, and before Layer is used,
        // since that relies on its behaviour existing.
        process.Launch(typeof(FadeGameManager));
        FadeGameManager.OnFadeComplete += completions.Add;
    }

    public void Dispose() => process.Dispose();

    private Engine.Hosting.HeadlessHost Host => process.Host;
    private static FadeGameManagerBehaviour Layer => FadeGameManager.Behaviour!;
    private SceneObject Style(string name) => process.Runtime.Templates.Get(name);

    public static TheoryData<string> Styles => new() { FadePresets.AlphaFadeTemplate, FadePresets.CircleFadeTemplate, FadePresets.DiagonalFadeTemplate };

    [Fact]
    public void Requests_during_a_fade_are_ignored_so_two_fade_ins_in_one_frame_report_once()
    {
        Assert.False(Layer.SceneObject.ActiveSelf);
        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(FadePresets.AlphaFadeTemplate));
        // Kept so the test can prove by identity that the later requests did not swap the copy.
        var first = Layer.FadeObject;
        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(FadePresets.AlphaFadeTemplate));
        Host.RunFor(0.2);
        // A different type and style is ignored mid-fade just as a repeat is, and it is dropped
        // rather than queued: only one completion arrives in the next 2 s.
        FadeGameManager.StartGameFade(FadeType.FadeOut, Style(FadePresets.DiagonalFadeTemplate));
        Host.RunFor(2);

        Assert.Equal(new[] { FadeType.FadeIn }, completions);
        Assert.Same(first, Layer.FadeObject);
        Assert.Equal(1, Layer.Transform.ChildCount);
        Assert.True(FadeGameManager.CanStartFade);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void The_first_fade_out_starts_from_a_covered_screen_and_ends_with_the_layer_hidden_and_empty(string style)
    {
        FadeGameManager.StartGameFade(FadeType.FadeOut, Style(style));
        Host.RunFrame();
        // The threshold is below full cover because one frame of the fade-out has already played.
        Assert.True(ScreenCoverage.Least(process.Runtime) > 0.9f, $"covered {ScreenCoverage.Least(process.Runtime)}");

        Host.RunUntil(() => completions.Count > 0, 5);
        Assert.Equal(new[] { FadeType.FadeOut }, completions);
        Assert.False(Layer.SceneObject.ActiveSelf);
        // The layer is hidden by the time completion is reported, but the copy's removal is
        // checked only after a further frame.
        Host.RunFrame();
        Assert.Equal(0, Layer.Transform.ChildCount);
        Assert.Null(Layer.FadeObject);
        Assert.Equal(0f, ScreenCoverage.Least(process.Runtime));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_fade_in_reports_once_the_screen_is_covered_and_it_stays_covered_across_a_scene_load(string style)
    {
        // A minimal one-object scene gives the test something to load and then reload underneath
        // the fade.
        process.Runtime.Scenes.SetBuildList(new ISceneSource[] { new CodeScene("Level", _ => new SceneObject("Track")) });
        process.Runtime.Scenes.LoadSceneNow(0);
        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(style));
        Host.RunUntil(() => completions.Count > 0, 5);
        Assert.Equal(new[] { FadeType.FadeIn }, completions);
        Assert.True(ScreenCoverage.Least(process.Runtime) > 0.99f, $"covered {ScreenCoverage.Least(process.Runtime)}");

        // The layer and its covering copy must outlive the scene, or the new one would show
        // through before a fade-out starts.
        process.Runtime.Scenes.LoadScene(0);
        Host.RunFor(1);
        Assert.True(Layer.SceneObject.ActiveSelf);
        Assert.NotNull(Layer.FadeObject);
        Assert.True(ScreenCoverage.Least(process.Runtime) > 0.99f);
    }

    [Theory]
    [InlineData(FadePresets.AlphaFadeTemplate, FadeType.FadeOut)]
    [InlineData(FadePresets.CircleFadeTemplate, FadeType.FadeOut)]
    [InlineData(FadePresets.DiagonalFadeTemplate, FadeType.FadeOut)]
    [InlineData(FadePresets.CircleFadeTemplate, FadeType.FadeIn)]
    public void A_fade_whose_tweens_are_killed_mid_way_frees_the_layer_for_the_next_fade(string style, FadeType type)
    {
        FadeGameManager.StartGameFade(type, Style(style));
        Host.RunFor(0.2);
        Assert.False(FadeGameManager.CanStartFade);

        // What a scene reload does to every running tween.
        Tweens.KillAll(complete: false);
        // Checked without running a frame: the kill itself has to free the layer. As the tweens
        // were not completed, no completion is reported, and without this release later fades
        // would be ignored for good.
        Assert.True(FadeGameManager.CanStartFade);
        Assert.Empty(completions);
        Assert.False(Layer.SceneObject.ActiveSelf);

        FadeGameManager.StartGameFade(FadeType.FadeOut, Style(FadePresets.AlphaFadeTemplate));
        Assert.True(Host.RunUntil(() => completions.Count > 0, 5));
        Assert.Equal(new[] { FadeType.FadeOut }, completions);
        Host.RunFrame();
        Assert.Equal(0, Layer.Transform.ChildCount);
    }

    [Fact]
    public void A_fade_out_after_a_fade_in_replaces_the_covering_copy_with_a_fresh_one()
    {
        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(FadePresets.AlphaFadeTemplate));
        Host.RunUntil(() => completions.Count == 1, 5);
        var covering = Layer.FadeObject!;
        FadeGameManager.StartGameFade(FadeType.FadeOut, Style(FadePresets.CircleFadeTemplate));
        // The covering copy is gone as soon as the new fade starts, so the two never overlap in
        // the layer.
        Assert.False(covering.IsAlive);
        Assert.IsType<CircleFade>(Layer.FadeBase);
        Host.RunUntil(() => completions.Count == 2, 5);
        Assert.Equal(new[] { FadeType.FadeIn, FadeType.FadeOut }, completions);
    }

    [Fact]
    public void A_diagonal_fade_in_reports_before_its_panels_have_stopped()
    {
        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(FadePresets.DiagonalFadeTemplate));
        var fade = (DiagonalFade)Layer.FadeBase!;
        // Guards the checks below: with a zero target, the opposite end positions of the two
        // panels would be the same point.
        Assert.True(fade.TargetFadeSquare.X > 0f);
        Host.RunUntil(() => completions.Count > 0, 5);

        var panel = fade.fadeSquare1!;
        Assert.True(panel.IsTweening());
        // At the moment of the report the panel is still over one unit short of its resting place.
        Assert.True(Vector2.Distance(panel.AnchoredPosition, -fade.TargetFadeSquare) > 1f);
        // At most half the duration remains after the report, and 0.05 s is added as a margin for
        // frame steps. Both panels must then rest exactly on their targets, at opposite points.
        Host.RunFor(fade.fadeDurationAnim * 0.5 + 0.05);
        Assert.False(panel.IsTweening());
        Assert.Equal(-fade.TargetFadeSquare, panel.AnchoredPosition);
        Assert.Equal(fade.TargetFadeSquare, fade.fadeSquare2!.AnchoredPosition);
    }

    [Fact]
    public void A_diagonal_fade_out_reports_only_at_one_and_a_half_times_its_duration()
    {
        FadeGameManager.StartGameFade(FadeType.FadeOut, Style(FadePresets.DiagonalFadeTemplate));
        var fade = (DiagonalFade)Layer.FadeBase!;
        double start = process.Runtime.Time.UnscaledTime, frame = Host.FrameTime;
        double due = 1.5 * fade.fadeDurationAnim;

        // Stops two frames short of the due time to show that no report comes early.
        Host.RunUntil(() => process.Runtime.Time.UnscaledTime - start >= due - 2 * frame, 5);
        Assert.Empty(completions);
        Host.RunUntil(() => completions.Count > 0, 5);
        // Time moves in whole frames, so the report may land slightly off the exact value; the
        // range allows one frame before and two after.
        Assert.InRange(process.Runtime.Time.UnscaledTime - start, due - frame, due + 2 * frame);
    }

    [Fact]
    public void A_fade_does_not_advance_while_game_time_is_frozen()
    {
        process.Runtime.Time.TimeScale = 0f;
        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(FadePresets.AlphaFadeTemplate));
        var image = ((AlphaFade)Layer.FadeBase!).fadeImage!;
        Host.RunFor(3);
        Assert.Empty(completions);
        Assert.Equal(0f, image.Alpha);
        // The frozen fade still counts as running, so it goes on blocking new requests until game
        // time moves again.
        Assert.False(FadeGameManager.CanStartFade);

        process.Runtime.Time.TimeScale = 1f;
        // Only time after the thaw counts: the fade is unfinished after 0.4 s and done by 0.5 s,
        // whatever passed while frozen.
        Host.RunFor(0.4);
        Assert.Empty(completions);
        Host.RunFor(0.1);
        Assert.Equal(new[] { FadeType.FadeIn }, completions);
    }

    [Fact]
    public void A_template_without_a_fade_component_is_refused_and_the_layer_stays_usable()
    {
        var plain = process.Runtime.Templates.Build(() => new SceneObject("Not A Fade"));
        var error = Assert.Throws<ArgumentException>(() => FadeGameManager.StartGameFade(FadeType.FadeIn, plain));
        Assert.Contains("Not A Fade", error.Message);
        // The refusal must happen without marking a fade as running or showing the layer,
        // otherwise one bad template would block the fades after it.
        Assert.True(FadeGameManager.CanStartFade);
        Assert.False(Layer.SceneObject.ActiveSelf);

        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(FadePresets.AlphaFadeTemplate));
        Host.RunFor(1);
        Assert.Equal(new[] { FadeType.FadeIn }, completions);
    }

    [Fact]
    public void The_layer_draws_above_game_screens_and_takes_the_presses_while_it_covers()
    {
        var screen = new SceneObject("Menu");
        screen.AddComponent<Canvas>().SortOrder = 10;
        var button = new SceneObject("Play", screen.Transform);
        // Far larger than the screen, so the tap is certain to land on the button whenever nothing
        // lies above it.
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(2000, 4000);
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        FadeGameManager.StartGameFade(FadeType.FadeIn, Style(FadePresets.AlphaFadeTemplate));
        Host.RunFor(1);
        Host.Tap(new Vector2(270, 480));
        // Two frames give the tap time for both its press and its release.
        Host.RunFrames(2);
        Assert.Equal(0, clicks);

        FadeGameManager.StartGameFade(FadeType.FadeOut, Style(FadePresets.AlphaFadeTemplate));
        Host.RunFor(1);
        Host.Tap(new Vector2(270, 480));
        Host.RunFrames(2);
        // The same tap now gets through, which proves that the earlier zero came from the covering
        // layer and not from a missed button.
        Assert.Equal(1, clicks);
    }
}
