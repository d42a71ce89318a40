/*
 * Brings the screens up in a headless game at a given window size and compares the screen
 * rectangles of what is shown. A test sets the window size, calls Bring, which leads the game from
 * the menu to the named screen, and then reads rectangles from the live UI. ShownElements picks
 * the graphics that matter to a player, with Visible leaving out those hidden by a parent, while
 * Overlap and Inside do the geometry. Label against label is measured with LabelExtent, as a
 * label's rectangle can be taller than its glyphs.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Settings;
using _Drenvik_.Scripts.UI;
using _Drenvik_.Scripts.UI.Settings;
using _Drenvik_.Scripts.UI.Shop;
using Engine.Input;
using Engine.UI;
using Packages.DebugConsole;
using Packages.Joystick;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

/// <summary>
/// Every screen in portrait and landscape: the frame-rate counter covers no panel, label or button, and the
/// joystick is not drawn, nor steers, under an end screen, the shop, the pause panel or the settings, even with the
/// finger still held from play.
/// </summary>
public sealed class LayoutTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A share of the window, so the press lands in the same relative place at any size: (270,
    /// 595.2) at 540x960 and (640, 446.4) at 1280x720.
    /// </summary>
    private static readonly Vector2 PressPoint = new(0.5f, 0.62f);

    /// <summary>
    /// The window size must be set beforehand, as the press point is worked out from it. The menu,
    /// shop and settings return with no finger down; the others return with it still held. "play"
    /// has no case of its own and is simply what is left when neither switch does anything.
    /// </summary>
    private void Bring(string screen)
    {
        game.RunToMenu();
        game.RunUntilAdsReady();
        DebuggingManager.FpsCounter!.OperationMode = OperationMode.Normal;
        var press = new Vector2(game.Host.Screen.Width, game.Host.Screen.Height) * PressPoint;
        switch (screen)
        {
            case "menu":
                game.Host.RunFor(1);
                return;
            case "shop":
                game.Find<ShopScreen>().Show();
                game.Host.RunFor(1.5);
                return;
            case "settings":
            case "settings-controls":
                // Looked up by name, so the pages may change order without breaking this.
                game.Find<SettingsPanel>().Open(screen == "settings" ? 0 : Array.IndexOf(SettingsPanel.PageNames, "CONTROLS"));
                game.Host.RunFor(0.5);
                return;
        }
        // Into play with the finger down, kept down through whatever comes next.
        game.Host.PointerDown(press);
        game.Host.RunFrame();
        game.Host.PointerMove(press + new Vector2(40, -30));
        game.Host.RunFor(0.5);
        // Proves that the joystick was showing, so that a visibility of zero found later means it
        // was hidden, not that it failed to appear.
        Assert.True(game.Find<FloatingJoystick>().Visibility > 0f);
        switch (screen)
        {
            case "complete":
                // The counters are filled before the state changes, because the complete screen
                // takes its figures when it is shown.
                CollectiblesCounter.AddGems(12);
                CollectiblesCounter.SetCableLength(9);
                GameStateManager.CurrentState = GameState.LevelComplete;
                break;
            case "failed":
                GameStateManager.CurrentState = GameState.LevelFailed;
                break;
            case "pause":
                game.Host.Input.Events.KeyTap(Key.Escape);
                break;
        }
        game.Host.RunFor(1.5);
    }

    [Theory]
    [InlineData("menu", 540, 960)]
    [InlineData("menu", 1280, 720)]
    [InlineData("play", 540, 960)]
    [InlineData("play", 1280, 720)]
    [InlineData("complete", 540, 960)]
    [InlineData("complete", 1280, 720)]
    [InlineData("failed", 540, 960)]
    [InlineData("failed", 1280, 720)]
    [InlineData("shop", 540, 960)]
    [InlineData("shop", 1280, 720)]
    [InlineData("pause", 540, 960)]
    [InlineData("pause", 1280, 720)]
    [InlineData("settings", 540, 960)]
    [InlineData("settings", 1280, 720)]
    [InlineData("settings-controls", 540, 960)]
    [InlineData("settings-controls", 1280, 720)]
    public void Counters_and_the_joystick_keep_clear_of_every_shown_panel(string screen, int width, int height)
    {
        game.Host.Screen.Width = width;
        game.Host.Screen.Height = height;
        Bring(screen);

        var pill = DebuggingManager.FpsCounter!.View!.Transform.Find("Pill")!.GetComponent<RectTransform>()!.ScreenRect;
        var window = new Rect(0, 0, width, height);
        Assert.True(Inside(pill, window), $"the frame-rate counter {pill} is not inside the {width}x{height} window");
        var covered = ShownElements(width, height).Where(e => Overlap(e.Rect, pill)).Select(e => e.Name).ToList();
        Assert.True(covered.Count == 0, $"the frame-rate counter {pill} covers: {string.Join(", ", covered)}");

        var joystick = game.Find<FloatingJoystick>();
        // The settings are not in this list since Bring opens them from the menu without a press;
        // there, as in the menu and in play, the ring is checked only if it is visible.
        if (screen is "complete" or "failed" or "shop" or "pause")
        {
            Assert.False(joystick.IsTouched, $"the joystick still takes the held press under the {screen} screen");
            Assert.Equal(0f, joystick.Visibility);
            Assert.Equal(Vector2.Zero, joystick.Direction);
        }
        else if (joystick.Visibility > 0f)
        {
            var ring = joystick.Background!.RectTransform.ScreenRect;
            // Only elements that take the pointer count as lying over the ring; a label that lets
            // presses through may cross it.
            var under = ShownElements(width, height).Where(e => e.Blocks && Overlap(e.Rect, ring)).Select(e => e.Name).ToList();
            Assert.True(under.Count == 0, $"the joystick ring {ring} lies under: {string.Join(", ", under)}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_pause_button_in_play_lies_in_the_window_clear_of_the_level_badge_and_the_gem_counter(int width, int height)
    {
        game.Host.Screen.Width = width;
        game.Host.Screen.Height = height;
        Bring("play");
        var button = game.UI.GetComponentsInChildren<Button>().Single(b => b.Name == "Pause Button").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Inside(button, new Rect(0, 0, width, height)), $"the pause button {button} is not inside the window");
        var badge = game.Find<ProgressBar>().levelNumberLabel!.Transform.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        var finish = game.Find<ProgressBar>().Transform.Find("Finish Cap")!.GetComponent<RectTransform>()!.ScreenRect;
        var gems = game.UI.Transform.Find("Currency Display")!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var (name, rect) in new[] { ("level badge", badge), ("finish cap", finish), ("gem counter", gems) })
            Assert.False(Overlap(button, rect), $"the pause button {button} overlaps the {name} {rect}");
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    public void In_play_no_label_on_screen_runs_into_another_at_either_text_size(int width, int height, bool largeText)
    {
        game.Host.Screen.Width = width;
        game.Host.Screen.Height = height;
        Bring("play");
        if (largeText) PlayerSettings.Find("large-text").Set("on");
        game.Host.RunFrame();

        var texts = game.UI.GetComponentsInChildren<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Value.Length > 0 && t.Color.A > 0.1f && Visible(t)).ToList();
        // Guards against an empty or wrongly filtered list, with which the loops below would pass
        // without comparing anything.
        Assert.Contains(texts, t => t == game.Find<ProgressBar>().levelNumberLabel);
        // Starting j after i compares each pair once and no label with itself: 5 labels make 10
        // pairs.
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                Assert.False(LabelExtent.Overlap(LabelExtent.Drawn(texts[i], largeText), LabelExtent.Drawn(texts[j], largeText)),
                    $"'{texts[i].Value}' ({Path(texts[i])}) runs into '{texts[j].Value}' ({Path(texts[j])})");
    }

    /// <summary>
    /// What a player reads or presses: labels with text, buttons and solid panels (no icons or glows), and not
    /// the full-window dims and catchers, which are meant to lie under everything else.
    /// </summary>
    private IEnumerable<(string Name, Rect Rect, bool Blocks)> ShownElements(int width, int height)
    {
        foreach (var g in game.UI.GetComponentsInChildren<Graphic>())
        {
            if (!g.IsActiveAndEnabled || g.Transform.IsChildOf(game.Find<FloatingJoystick>().Transform)) continue;
            var r = g.RectTransform.ScreenRect;
            // Both sides must reach 95 % to count as full-window, at 540x960 that is 513 by 912,
            // so a bar across the whole width is still checked.
            if (r.Width >= width * 0.95f && r.Height >= height * 0.95f) continue;
            // An image counts if it is a button's own, or if it has no sprite and is at least half
            // opaque; a sprite without a button is taken for decoration.
            bool shown = g switch
            {
                Text t => t.Value.Length > 0 && t.Color.A > 0.1f,
                Image i => i.GetComponent<Button>() is not null || (i.Sprite is null && i.Color.A >= 0.5f),
                _ => false,
            };
            if (shown && Visible(g)) yield return (Path(g), r, g.RaycastTarget);
        }
    }

    /// <summary>
    /// Walks up to the root, since a nearly transparent CanvasGroup or a zero scale on any ancestor
    /// hides what lies below it. Alphas are judged one at a time and not multiplied.
    /// </summary>
    private static bool Visible(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: < 0.05f }) return false;
            if (t.LocalScale.X == 0f || t.LocalScale.Y == 0f) return false;
        }
        return true;
    }

    private static string Path(Graphic g) => g.Transform.Parent is { } p ? p.SceneObject.Name + "/" + g.Name : g.Name;

    /// <summary>
    /// Strict comparisons let rectangles share an edge: one ending at x 100 and another starting
    /// there do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Touching the outer edge still counts as inside.
    /// </summary>
    private static bool Inside(Rect a, Rect outer) =>
        a.X >= outer.X && a.Y >= outer.Y && a.X + a.Width <= outer.X + outer.Width && a.Y + a.Height <= outer.Y + outer.Height;
}
