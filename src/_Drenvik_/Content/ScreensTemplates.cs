/*
 * Builds the whole "LevelUI" object tree in code and joins its parts. Register stores a factory
 * under the template's name, and Build runs later, when that factory is called. Build adds the
 * layers in drawing order, later siblings lying over earlier ones, so the order of its calls is
 * also the order of what covers what. The builders set the components' fields directly and attach
 * button presses by method name. Some builders return or take an object another one needs: the
 * currency gem for the coin burst, the game screen for the pause button, the settings button for
 * the panel made last.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Cheats;
using _Drenvik_.Scripts.UI;
using _Drenvik_.Scripts.UI.Buttons;
using _Drenvik_.Scripts.UI.MainMenu;
using _Drenvik_.Scripts.UI.Navigation;
using _Drenvik_.Scripts.UI.MainMenu.LevelIndicator;
using _Drenvik_.Scripts.UI.Settings;
using _Drenvik_.Scripts.UI.Shop;
using Engine.Rendering;
using Engine.UI;
using Packages.DebugConsole;
using Packages.Joystick;
using Tovask.Presets;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.UI;
using static _Drenvik_.Content.ScreensUi;

namespace _Drenvik_.Content;

/// <summary>
/// Every level's UI, "LevelUI": the joystick under everything, the screen manager with the menu, play,
/// complete and failed screens, the currency display, the shop and the tester's cheats panel. Laid out
/// on the 1080 × 1920 canvas around its centre line, so a landscape window only widens the margins.
/// </summary>
public static class ScreensTemplates
{
    /// <summary>
    /// Serves both as the key in the template registry and as the name of the root object.
    /// </summary>
    public const string LevelUI = "LevelUI";
    /// <summary>
    /// Sets both the length of the animator's image array and the angle between gems: 12 gems stand
    /// 30 degrees apart.
    /// </summary>
    public const int CoinCount = 12;
    /// <summary>
    /// The line's length and the pieces' positions follow from this count. An odd number puts one
    /// piece exactly in the middle of the row.
    /// </summary>
    public const int IndicatorPieces = 5;

    /// <summary>
    /// Anchor points as shares of the parent, with Y running upwards: offsets from Top are
    /// therefore negative to come down into view, and offsets from Bottom positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public const string CheatsAction = "Cheats";

    /// <summary>
    /// Defines the template without building it. The fades are registered here, but
    /// SkinsShopTemplates.Shop must also be in the registry by the time the factory runs, because
    /// Build fetches it.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        FadePresets.Register(t);
        t.Define(LevelUI, () => Build(t));
        // The tester's panel is hidden in every level; the debug console brings it up.
        ConsoleCommands.Of(runtime).AddAction(CheatsAction, "Show or hide the cheats panel (next level)", () =>
        {
            // Searches the live roots at the moment the action is used, so it finds the panel of
            // whichever level is loaded. Inactive children must be included because BuildCheats
            // leaves the panel switched off. The first panel found is toggled and the search ends;
            // with none, nothing happens.
            foreach (var root in runtime.RootObjects)
                if (root.GetComponentInChildren<Cheats>(includeInactive: true) is { } cheats)
                {
                    cheats.ToggleVisibility();
                    return;
                }
        });
    }

    /// <summary>
    /// The order matters twice over: it sets the layering, and several steps use what earlier ones
    /// made. The currency display comes before the complete screen, the shop before the menu, and
    /// the game screen before the pause.
    /// </summary>
    private static SceneObject Build(TemplateRegistry t)
    {
        var root = new SceneObject(LevelUI);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();

        // The lowest layer: a press that no button takes starts the joystick.
        var joystickRt = Stretched(root, "Joystick");
        var joystick = joystickRt.SceneObject.AddComponent<FloatingJoystick>();

        var screens = Stretched(root, "Screens");
        screens.SceneObject.AddComponent<UIManager>();
        var currency = BuildCurrency(root, t);
        // The collected gems fly to the display's "Gem" child. If the display has no child of that
        // name, they fly to the display itself, so the burst still has a target.
        var coinTarget = currency.Transform.Find("Gem") ?? currency.Transform;

        // Placed under the root and not among the screens, after the currency display, so the open
        // shop covers both. It must exist before BuildMenu, which wires the shop button to it.
        var shop = SceneObject.Instantiate(t.Get(SkinsShopTemplates.Shop), root.Transform, false);
        shop.Name = "Shop";

        var settingsButton = BuildMenu(screens.SceneObject, t, joystick, shop);
        var gameScreen = BuildGame(screens.SceneObject);
        BuildComplete(screens.SceneObject, t, coinTarget);
        BuildFailed(screens.SceneObject, t);
        BuildCheats(root);
        var pause = BuildPause(root, gameScreen);
        // Over everything else: opened from the menu or over the pause panel.
        var settings = SettingsTemplates.Build(root);
        // Connected here and not in BuildMenu, because the settings panel is built last to lie on
        // top and does not exist while the menu is being made.
        settingsButton.OnClick.AddPersistentListener(settings, nameof(SettingsPanel.Open));
        pause.settings = settings;
        // Tells the pause panel's key and gamepad focus which object can lie over it. Neither
        // lookup can be null here: BuildPause has set the panel and added a ButtonFocus to it.
        pause.panel!.GetComponent<ButtonFocus>()!.coveredBy.Add(settings.panel!);
        return root;
    }


    /// <summary>
    /// Screens are stored hidden, the screen manager showing the one of the current state, except the
    /// menu: a level reloaded while the state already is <see cref="GameState.Menu"/> (the cheats, the
    /// debug console's level) raises no change, and must still greet the player with its menu.
    /// </summary>
    private static SceneObject Screen(SceneObject parent, string name, bool shown = false)
    {
        var o = Stretched(parent, name).SceneObject;
        o.SetActive(shown);
        return o;
    }

    // ---------- currency ----------

    private static SceneObject BuildCurrency(SceneObject root, TemplateRegistry t)
    {
        // Registration comes first so that the template is defined when the next line asks for it.
        CurrencyPresets.Register(t);
        return SceneObject.Instantiate(t.Get(CurrencyPresets.CurrencyDisplayTemplate), root.Transform, false);
    }

    // ---------- menu ----------

    private static Button BuildMenu(SceneObject screens, TemplateRegistry t, FloatingJoystick joystick, SceneObject shop)
    {
        var o = Screen(screens, "Menu Screen", shown: true);
        var menu = o.AddComponent<MainMenuScreen>();
        menu.state = GameState.Menu;
        menu.joystick = joystick;
        menu.shopScreen = shop;
        menu.fadeTemplate = t.Get(FadePresets.AlphaFadeTemplate);

        BuildLevelIndicator(o);

        // Measured from the top edge: 560 down a 1920-high canvas puts the title's centre 400
        // above the middle.
        var title = Label(o, "Title", "DRENVIK", 176, White, new Vector2(0, -560), new Vector2(1000, 220), shadow: true, anchor: Top);
        title.ShadowOffset = new Vector2(0, -12);
        var tagline = Node(o, "Tagline", Top, new Vector2(0, -700), new Vector2(420, 92));
        // The radius is half the height of 92, which makes the ends full half circles. The same
        // rule gives 9 for the lane's 18 and 8 for the indicator line's 16.
        Panel(tagline, new Color(1, 1, 1, 0.85f), 46);
        Label(tagline.SceneObject, "Text", "plug it in!", 56, Blue, new Vector2(0, 2), new Vector2(420, 92));

        // Drag hint: a finger dot sliding over a faint track above the buttons.
        var hint = Node(o, "Drag Hint", Bottom, new Vector2(0, 640), new Vector2(900, 220));
        var lane = Centered(hint.SceneObject, "Lane", new Vector2(0, 40), new Vector2(300, 18));
        Panel(lane, new Color(0.18f, 0.23f, 0.34f, 0.18f), 9);
        var finger = Centered(hint.SceneObject, "Finger", new Vector2(0, 40), new Vector2(96, 96));
        var fingerRing = Panel(finger, new Color(1, 1, 1, 0.95f), 0);
        fingerRing.Ellipse = true;
        Disc(finger.SceneObject, "Core", Vector2.Zero, 52, Orange);
        // Kept below the lane's length of 300, the two being set separately; change them together.
        finger.SceneObject.AddComponent<SwipeHint>().distance = 260f;
        // Outlined in white: the dark words stay readable over the track's dark edge and the pale sky alike.
        var dragText = Label(hint.SceneObject, "Text", "Drag anywhere to play", 58, Ink, new Vector2(0, -60), new Vector2(900, 90));
        dragText.OutlineColor = new Color(1f, 1f, 1f, 0.92f);
        dragText.OutlineWidth = 4f;

        // Bottom row: shop, play, vibration.
        var shopButton = CandyButton(o, "Shop Button", Bottom, new Vector2(-390, 300), new Vector2(180, 180), Blue, BlueDark, "", 0, ScreensArt.Bag, round: true);
        shopButton.OnClick.AddPersistentListener(menu, nameof(MainMenuScreen.OnShopButtonClick));
        // The button has two listeners, the menu's and the shop's own. If the shop's root object
        // carries no ShopScreen, the second is left out and the menu's handler still runs.
        if (shop.GetComponent<ShopScreen>() is { } shopScreen) shopButton.OnClick.AddPersistentListener(shopScreen, nameof(ShopScreen.Show));
        var exclamation = Disc(shopButton.SceneObject, "Exclamation", new Vector2(62, 66), 66, Red);
        Label(exclamation.SceneObject, "Mark", "!", 50, White, new Vector2(0, 2), new Vector2(66, 66));
        // Starts hidden. The menu receives the whole badge as one object, so disc and mark appear
        // and vanish together.
        exclamation.SceneObject.SetActive(false);
        menu.shopExclamation = exclamation.SceneObject;

        var play = CandyButton(o, "Play Button", Bottom, new Vector2(0, 300), new Vector2(480, 180), Orange, OrangeDark, "PLAY", 84, shine: true);
        // Lets a drag that begins on this large button reach the joystick underneath, in keeping
        // with the hint that a drag anywhere starts play.
        play.PassesDragsThrough = true;
        play.OnClick.AddPersistentListener(menu, nameof(MainMenuScreen.OnPlayButtonClick));
        play.SceneObject.AddComponent<PulsingButtonAnimation>();

        var vibration = CandyButton(o, "Vibration Button", Bottom, new Vector2(390, 300), new Vector2(180, 180), Blue, BlueDark, "", 0, ScreensArt.Phone, round: true);
        var toggle = vibration.SceneObject.AddComponent<VibrationButton>();
        vibration.OnClick.AddPersistentListener(toggle, nameof(VibrationButton.OnButtonClicked));
        // Relies on CandyButton having made a child called "Face"; were that name to change, the
        // lookup would give null and building the menu would throw.
        var off = Centered(vibration.Transform.Find("Face")!.SceneObject, "Vibration Off", Vector2.Zero, new Vector2(150, 150));
        var offDim = Panel(off, new Color(0.1f, 0.14f, 0.3f, 0.35f), 0);
        offDim.Ellipse = true;
        var slash = Centered(off.SceneObject, "Slash", Vector2.Zero, new Vector2(18, 150));
        // Turned by 45 degrees, the 150-long bar reaches about 106 across and 106 up, corner to
        // corner inside the dimmed circle of 150.
        slash.Transform.LocalRotation = Quat.Euler(0, 0, 45);
        Panel(slash, Red, 9);
        // The crossed-out layer starts hidden and is handed to VibrationButton, which can then
        // switch dimming and slash as one object.
        off.SceneObject.SetActive(false);
        toggle.vibrationOff = off.SceneObject;

        // The settings' cog, top left under the frame-rate counter's corner.
        return CandyButton(o, "Settings Button", Top, new Vector2(-440, -200), new Vector2(130, 130), Blue, BlueDark, "", 0, ScreensArt.Gear, round: true);
    }

    /// <summary>
    /// Builds a row of level markers. Each piece carries a passed layer and a current layer, both
    /// made hidden and handed to its LevelIndicatorPiece, so a change of state is a matter of
    /// switching layers, not rebuilding.
    /// </summary>
    private static void BuildLevelIndicator(SceneObject menu)
    {
        var row = Node(menu, "Level Indicator", Top, new Vector2(0, -300), new Vector2(760, 180));
        var indicator = row.SceneObject.AddComponent<LevelIndicator>();
        const float spacing = 150f;
        // Runs from the centre of the first piece to the centre of the last: four gaps of 150 make
        // 600. It is added before the pieces so that they cover it.
        var line = Centered(row.SceneObject, "Line", Vector2.Zero, new Vector2(spacing * (IndicatorPieces - 1), 16));
        Panel(line, new Color(1, 1, 1, 0.6f), 8);
        for (int i = 0; i < IndicatorPieces; i++)
        {
            // Centres the row on zero. With five pieces the middle index is 2, so i = 0 gives
            // -300, i = 2 gives 0 and i = 4 gives 300.
            float x = (i - (IndicatorPieces - 1) * 0.5f) * spacing;
            var pieceRt = Centered(row.SceneObject, "Piece " + (i + 1), new Vector2(x, 0), new Vector2(110, 110));
            var piece = pieceRt.SceneObject.AddComponent<LevelIndicatorPiece>();
            Disc(pieceRt.SceneObject, "Rim", Vector2.Zero, 110, new Color(0.18f, 0.23f, 0.34f, 0.18f));
            Disc(pieceRt.SceneObject, "Base", new Vector2(0, 3), 100, White);

            var passed = Disc(pieceRt.SceneObject, "Passed", new Vector2(0, 3), 100, Green).SceneObject;
            Icon(passed, "Check", ScreensArt.Check, new Vector2(34, 34), 44);
            passed.SetActive(false);
            piece.passedLayer = passed;

            var current = new SceneObject("Current", pieceRt.Transform);
            current.AddComponent<RectTransform>().Stretch();
            // At 230 the glow is wider than the spacing of 150, so it spills about 20 over the
            // neighbouring discs; the piece to the right, added later, draws over it.
            Icon(current, "Glow", ScreensArt.Glow, Vector2.Zero, 230, new Color(1f, 0.86f, 0.3f, 0.8f));
            Disc(current, "Ring", new Vector2(0, 3), 128, Yellow);
            Disc(current, "Inner", new Vector2(0, 3), 104, Color.FromHex("#FFF3C4"));
            Icon(current, "Bulb", ScreensArt.Bulb, new Vector2(0, 108), 84);
            current.SetActive(false);
            piece.bulbLayer = current;

            // Added after both layers so the number stays readable on top of whichever is showing.
            piece.levelNumberLabel = Label(pieceRt.SceneObject, "Number", "0", 52, Ink, new Vector2(0, 3), new Vector2(110, 110));
            // Added from left to right, so the list's index is also the place in the row.
            indicator.levelIndicatorPieces.Add(piece);
        }
    }

    // ---------- play ----------

    private static SceneObject BuildGame(SceneObject screens)
    {
        var o = Screen(screens, "Game Screen");
        o.AddComponent<UIScreen>().state = GameState.Game;

        const float width = 720f;
        var barRt = Node(o, "Progress Bar", Top, new Vector2(0, -270), new Vector2(width, 64));
        var bar = barRt.SceneObject.AddComponent<ProgressBar>();
        var track = Stretched(barRt.SceneObject, "Track");
        Panel(track, new Color(0.18f, 0.23f, 0.34f, 0.35f), 32);
        var inner = Stretched(barRt.SceneObject, "Inner");
        // Insets of 6 turn the 720 by 64 bar into 708 by 52, and the radius drops from 32 to 26 to
        // stay half the height. The fill below repeats the same insets to lie exactly over this
        // strip.
        inner.OffsetMin = new Vector2(6, 6);
        inner.OffsetMax = new Vector2(-6, -6);
        Panel(inner, new Color(1, 1, 1, 0.85f), 26);
        var fillRt = Stretched(barRt.SceneObject, "Fill");
        fillRt.OffsetMin = new Vector2(6, 6);
        fillRt.OffsetMax = new Vector2(-6, -6);
        var fill = Panel(fillRt, Yellow, 26);
        // A filled image is cut off at a share of its width, so the bar grows by changing
        // FillAmount while its size and rounded left end stay as they are.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.175f;
        bar.fillImage = fill;

        // The bulb's X runs -100…100; its track is stretched to the fill's travel and the bulb un-stretched.
        float travel = width * (ProgressBar.FillInterval.Y - ProgressBar.FillInterval.X);
        float stretch = travel / (ProgressBar.BulbInterval.Y - ProgressBar.BulbInterval.X);
        var bulbTrack = Centered(barRt.SceneObject, "Bulb Track", Vector2.Zero, new Vector2(200, 64));
        bulbTrack.Transform.LocalScale = new Vector3(stretch, 1, 1);
        // Starts at the left end of its -100 to 100 range.
        var bulb = Centered(bulbTrack.SceneObject, "Bulb", new Vector2(-100, 0), new Vector2(96, 96));
        // Cancels the track's horizontal scale, since the two multiply to 1. Without it the bulb
        // and its glow would be drawn stretched sideways.
        bulb.Transform.LocalScale = new Vector3(1f / stretch, 1, 1);
        Icon(bulb.SceneObject, "Glow", ScreensArt.Glow, Vector2.Zero, 170, new Color(1f, 0.85f, 0.3f, 0.7f));
        Icon(bulb.SceneObject, "Icon", ScreensArt.Bulb, new Vector2(0, 4), 96);
        bar.bulbTransform = bulb.Transform;

        // Caps over both ends of the bar: the level number and the socket waiting at the finish.
        var left = Centered(barRt.SceneObject, "Level Cap", new Vector2(-width * 0.5f + 40, 0), new Vector2(136, 136));
        Disc(left.SceneObject, "Rim", Vector2.Zero, 136, Orange);
        Disc(left.SceneObject, "Face", new Vector2(0, 4), 116, Color.FromHex("#FFA866"));
        Label(left.SceneObject, "Caption", "LEVEL", 22, White, new Vector2(0, 34), new Vector2(120, 30));
        bar.levelNumberLabel = Label(left.SceneObject, "Number", "1", 58, White, new Vector2(0, -6), new Vector2(130, 80), shadow: true);
        // The caption over it grows with the player's larger text; the number, already big, keeps the room.
        bar.levelNumberLabel.KeepsSize = true;
        var right = Centered(barRt.SceneObject, "Finish Cap", new Vector2(width * 0.5f - 40, 0), new Vector2(136, 136));
        Disc(right.SceneObject, "Rim", Vector2.Zero, 136, Blue);
        Icon(right.SceneObject, "Socket", ScreensArt.Socket, new Vector2(0, 2), 104);

        // Holds two notices, the gem count and the cut warning. Each sits in its own CanvasGroup,
        // so its panel and text can fade as one, and neither blocks presses, which would otherwise
        // leave dead patches for the joystick during play.
        var tally = o.AddComponent<LevelTally>();
        // Anchored to the top right corner: 540 in from the right edge is the centre line on a
        // canvas 1080 wide.
        var gemsRt = Node(o, "Gems This Level", new Vector2(1f, 1f), new Vector2(-540, -104), new Vector2(320, 70));
        tally.gemsGroup = gemsRt.SceneObject.AddComponent<CanvasGroup>();
        tally.gemsGroup.BlocksRaycasts = false;
        Panel(gemsRt, new Color(0.18f, 0.23f, 0.34f, 0.6f), 35);
        tally.gemsLabel = Label(gemsRt.SceneObject, "Label", "+0 this level", 40, White, Vector2.Zero, new Vector2(310, 70), shadow: true);
        var cutRt = Node(o, "Cut Notice", Top, new Vector2(0, -560), new Vector2(620, 90));
        tally.cutGroup = cutRt.SceneObject.AddComponent<CanvasGroup>();
        tally.cutGroup.BlocksRaycasts = false;
        Panel(cutRt, new Color(0.85f, 0.2f, 0.25f, 0.85f), 45);
        tally.cutLabel = Label(cutRt.SceneObject, "Label", "", 46, White, Vector2.Zero, new Vector2(600, 90), shadow: true);
        return o;
    }

    // ---------- level complete ----------

    private static void BuildComplete(SceneObject screens, TemplateRegistry t, Transform coinTarget)
    {
        var o = Screen(screens, "Level Complete Screen");
        var screen = o.AddComponent<LevelCompleteScreen>();
        screen.state = GameState.LevelComplete;
        screen.fadeTemplate = t.Get(FadePresets.CircleFadeTemplate);

        // Takes presses over the whole screen, so a touch beside the buttons does not reach the
        // joystick beneath.
        Panel(Stretched(o, "Dim"), new Color(0.09f, 0.12f, 0.27f, 0.5f), 0, raycast: true);
        Icon(o, "Halo", ScreensArt.Glow, new Vector2(0, 560), 1100, new Color(1f, 0.85f, 0.35f, 0.55f));
        Label(o, "Title", "LEVEL", 84, Yellow, new Vector2(0, 650), new Vector2(1000, 110), shadow: true);
        var title = Label(o, "Title Big", "COMPLETE!", 132, White, new Vector2(0, 530), new Vector2(1040, 160), shadow: true);
        title.ShadowOffset = new Vector2(0, -10);

        var card = Centered(o, "Card", new Vector2(0, 150), new Vector2(800, 420));
        // Added before the face and set 12 lower, so it shows as a strip below the card.
        Panel(Centered(card.SceneObject, "Shadow", new Vector2(0, -12), new Vector2(800, 420)), new Color(0.08f, 0.1f, 0.25f, 0.3f), 60);
        Panel(Stretched(card.SceneObject, "Face"), White, 60);
        Row(card.SceneObject, "Cable Row", new Vector2(0, 95), ScreensArt.Plug, "Cable", out var lengthText);
        var divider = Centered(card.SceneObject, "Divider", Vector2.Zero, new Vector2(680, 6));
        Panel(divider, Color.FromHex("#EEF1F7"), 3);
        Row(card.SceneObject, "Gems Row", new Vector2(0, -95), ScreensArt.Gem, "Gems", out var gemsText);
        // Replaces the "0" that Row writes, since a length needs its unit from the start.
        lengthText.Value = "0 m";
        gemsText.Color = ScreensArt.GemDark;
        screen.cableLengthText = lengthText;
        screen.gemsCountText = gemsText;
        // After the x2 offer paid: a badge on the gems row says the count was credited twice.
        var twice = Centered(card.SceneObject.Transform.Find("Gems Row")!.SceneObject, "Paid Twice", new Vector2(60, 0), new Vector2(120, 76));
        Panel(twice, Purple, 38);
        Label(twice.SceneObject, "Text", "x2", 52, White, new Vector2(0, 2), new Vector2(120, 76), shadow: true);
        twice.SceneObject.SetActive(false);
        screen.paidTwiceMark = twice.SceneObject;

        var x2 = CandyButton(o, "X2 Button", Middle, new Vector2(0, -290), new Vector2(640, 180), Purple, PurpleDark, "GET x2 GEMS", 64, ScreensArt.AdMark, shine: true);
        x2.OnClick.AddPersistentListener(screen, nameof(LevelCompleteScreen.OnGetX2ButtonClick));
        x2.SceneObject.AddComponent<PulsingButtonAnimation>();
        screen.x2CoinsButton = x2;
        var noThanks = TextButton(o, "No Thanks Button", new Vector2(0, -480), new Vector2(520, 110), "No, thanks", 56, new Color(1, 1, 1, 0.92f));
        // Declining the offer and pressing Continue lead to the same handler, so there is a single
        // way on from this screen.
        noThanks.OnClick.AddPersistentListener(screen, nameof(LevelCompleteScreen.OnContinueButtonClick));
        screen.noThanksButton = noThanks;
        var next = CandyButton(o, "Continue Button", Middle, new Vector2(0, -290), new Vector2(640, 180), Green, GreenDark, "CONTINUE", 76, shine: true);
        next.OnClick.AddPersistentListener(screen, nameof(LevelCompleteScreen.OnContinueButtonClick));
        next.SceneObject.AddComponent<PulsingButtonAnimation>();
        next.SceneObject.SetActive(false);
        screen.tapToContinueButton = next;
        // Just above the offer, as on the failed screen, so the eye finds it in one place.
        screen.watchAgainButton = WatchAgain(o, screen, new Vector2(0, -135));

        // The burst starts around the gem count and ends in the currency display's gem.
        var coins = Centered(o, "Coins", new Vector2(0, 55), new Vector2(10, 10));
        var animator = o.AddComponent<AddCurrencyAnimator>();
        animator.currencyImages = new Image[CoinCount];
        for (int i = 0; i < CoinCount; i++)
        {
            // Resting on a ring, so the scattered burst reads as a shower rather than a heap.
            float angle = i * MathF.Tau / CoinCount;
            // A flattened ring, 170 wide and 90 high from its centre: gem 0 rests at (170, 0) and
            // gem 3, a quarter turn on, at (0, 90).
            var ring = new Vector2(MathF.Cos(angle) * 170f, MathF.Sin(angle) * 90f);
            var coin = Icon(coins.SceneObject, "Coin " + (i + 1), ScreensArt.Gem, ring, 84);
            // Scaled to nothing, the gems keep their resting places on the ring but stay unseen
            // until their scale is raised.
            coin.Transform.LocalScale = Vector3.Zero;
            animator.currencyImages[i] = coin;
        }
        animator.destination = coinTarget;
        screen.addCurrencyAnimator = animator;
    }

    /// <summary>
    /// Lays out one line of the result card and hands back its number through the out parameter, so
    /// the caller can keep it for the screen component. The caption and value boxes overlap from 30
    /// to 110, but they are aligned to opposite sides, so short texts stay apart.
    /// </summary>
    private static void Row(SceneObject card, string name, Vector2 position, Sprite icon, string caption, out Text value)
    {
        var row = Centered(card, name, position, new Vector2(700, 150));
        Disc(row.SceneObject, "Icon Back", new Vector2(-270, 0), 120, Color.FromHex("#F1F4FA"));
        Icon(row.SceneObject, "Icon", icon, new Vector2(-270, 0), 96);
        Label(row.SceneObject, "Caption", caption, 56, InkSoft, new Vector2(-40, 0), new Vector2(300, 100), TextAnchor.MiddleLeft);
        value = Label(row.SceneObject, "Value", "0", 84, Ink, new Vector2(190, 0), new Vector2(320, 120), TextAnchor.MiddleRight);
    }

    // ---------- level failed ----------

    private static void BuildFailed(SceneObject screens, TemplateRegistry t)
    {
        var o = Screen(screens, "Level Failed Screen");
        var screen = o.AddComponent<LevelFailedScreen>();
        screen.state = GameState.LevelFailed;
        screen.fadeTemplate = t.Get(FadePresets.DiagonalFadeTemplate);

        // Light enough that the moment it went wrong, held by the camera, shows through with its marker.
        Panel(Stretched(o, "Dim"), new Color(0.16f, 0.08f, 0.2f, 0.46f), 0, raycast: true);
        var notes = o.AddComponent<FailureNotes>();
        var marker = Centered(o, "Marker", Vector2.Zero, new Vector2(230, 230));
        Icon(marker.SceneObject, "Ring", Packages.Joystick.JoystickSprites.Ring, Vector2.Zero, 230, Color.FromHex("#FF3B47"));
        Icon(marker.SceneObject, "Inner", Packages.Joystick.JoystickSprites.Ring, Vector2.Zero, 120, Color.FromHex("#FFD6D8"));
        notes.marker = marker;
        var title = Label(o, "Title", "OH NO!", 150, White, new Vector2(0, 600), new Vector2(1000, 180), shadow: true);
        title.ShadowOffset = new Vector2(0, -10);
        notes.headline = Label(o, "Subtitle", "The lights went out", 66, Color.FromHex("#FFD6D8"), new Vector2(0, 470), new Vector2(1000, 90), shadow: true);
        // Starts empty; its text comes through the reference in FailureNotes.
        notes.advice = Label(o, "Advice", "", 44, White, new Vector2(0, 385), new Vector2(980, 110), shadow: true);

        var badge = Centered(o, "Badge", new Vector2(0, 120), new Vector2(380, 380));
        // Given as one object, so halo, disc and bulb can be shown or hidden together. The badge
        // covers the middle of the view, where the marker may need to be seen.
        notes.badge = badge.SceneObject;
        Icon(badge.SceneObject, "Halo", ScreensArt.Glow, Vector2.Zero, 520, new Color(1f, 0.45f, 0.5f, 0.35f));
        Disc(badge.SceneObject, "Back", Vector2.Zero, 330, new Color(1, 1, 1, 0.94f));
        Icon(badge.SceneObject, "Bulb", ScreensArt.BulbOff, new Vector2(0, 8), 230);

        // The buttons sit low, leaving the middle of the view, where the marked spot usually is, uncovered.
        var skip = CandyButton(o, "Skip Button", Middle, new Vector2(0, -540), new Vector2(640, 180), Purple, PurpleDark, "SKIP LEVEL", 68, ScreensArt.AdMark, shine: true);
        skip.OnClick.AddPersistentListener(screen, nameof(LevelFailedScreen.OnSkipButtonClick));
        skip.SceneObject.AddComponent<PulsingButtonAnimation>();
        screen.skipButton = skip;
        var noThanks = TextButton(o, "No Thanks Button", new Vector2(0, -720), new Vector2(520, 110), "No, thanks", 56, new Color(1, 1, 1, 0.92f));
        noThanks.OnClick.AddPersistentListener(screen, nameof(LevelFailedScreen.OnContinueButtonClick));
        screen.noThanksButton = noThanks;
        // Same position and size as the skip offer, so only one of the two should be active at a
        // time. It shares its handler with "No, thanks".
        var retry = CandyButton(o, "Try Again Button", Middle, new Vector2(0, -540), new Vector2(640, 180), Orange, OrangeDark, "TRY AGAIN", 76, shine: true);
        retry.OnClick.AddPersistentListener(screen, nameof(LevelFailedScreen.OnContinueButtonClick));
        retry.SceneObject.AddComponent<PulsingButtonAnimation>();
        retry.SceneObject.SetActive(false);
        screen.tapToContinueButton = retry;
        // Above the offer: below "No, thanks" the banner advertisement sits.
        screen.watchAgainButton = WatchAgain(o, screen, new Vector2(0, -385));
    }

    /// <summary>
    /// Shared by both end screens: it takes their common type LevelEndScreen and wires the handler
    /// declared there. The button is returned hidden, and the caller must store it in the screen's
    /// field for it to be shown later.
    /// </summary>
    private static Button WatchAgain(SceneObject screenObject, LevelEndScreen screen, Vector2 position)
    {
        var watch = TextButton(screenObject, "Watch Again Button", position, new Vector2(520, 100), "Watch again", 52, new Color(1, 1, 1, 0.85f));
        watch.OnClick.AddPersistentListener(screen, nameof(LevelEndScreen.OnWatchAgainButtonClick));
        watch.SceneObject.SetActive(false);
        return watch;
    }

    // ---------- pause ----------

    /// <summary>
    /// Where the HUD's pause button sits: at the top right, level with the progress bar, right of its finish
    /// cap and under the gem counter (the top corners are the debugging overlays').
    /// </summary>
    public static readonly Vector2 PauseButtonPosition = new(-78, -270);
    public const float PauseButtonSize = 104f;

    /// <summary>
    /// Builds four things under one PauseMenu: the panel, the quit question, the sound sign and the
    /// button on the game screen. The component sits on a holder that is left active, because the
    /// panel and the question are switched off separately and must not take the menu with them.
    /// </summary>
    private static PauseMenu BuildPause(SceneObject root, SceneObject gameScreen)
    {
        var holder = Stretched(root, "Pause").SceneObject;
        var pause = holder.AddComponent<PauseMenu>();
        var panel = Stretched(holder, "Panel").SceneObject;
        pause.panel = panel;
        // Over the frozen game: it takes every press, so nothing under it (the joystick) does.
        Panel(Stretched(panel, "Dim"), new Color(0.09f, 0.12f, 0.27f, 0.6f), 0, raycast: true);

        var card = Centered(panel, "Card", new Vector2(0, -20), new Vector2(760, 1270));
        Panel(Centered(card.SceneObject, "Shadow", new Vector2(0, -14), new Vector2(760, 1270)), new Color(0.08f, 0.1f, 0.25f, 0.3f), 64);
        Panel(Stretched(card.SceneObject, "Face"), White, 64);
        Label(card.SceneObject, "Title", "PAUSED", 96, Ink, new Vector2(0, 535), new Vector2(700, 130));

        // Keys and a gamepad move a focus over the buttons, top to bottom; its outlines are laid under them.
        var focus = panel.AddComponent<ButtonFocus>();
        // Each entry is a button's Y, height and width, repeated from the buttons below, so moving
        // or resizing a button means changing both places. The outline is 24 larger each way:
        // Resume's 600 by 150 gets 624 by 174, a rim of 12 all round. Made before the buttons, the
        // outlines lie behind them.
        foreach (var (y, h, w) in new[] { (370f, 150f, 600f), (220f, 125f, 600f), (80f, 120f, 600f), (-55f, 120f, 600f), (-190f, 120f, 600f), (-325f, 120f, 600f), (-465f, 100f, 520f) })
            focus.marks.Add(FocusOutline(card.SceneObject, new Vector2(0, y), new Vector2(w + 24, h + 24)));
        var resume = CandyButton(card.SceneObject, "Resume Button", Middle, new Vector2(0, 370), new Vector2(600, 150), Green, GreenDark, "RESUME", 72);
        resume.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnResumeButtonClick));
        var restart = CandyButton(card.SceneObject, "Restart Button", Middle, new Vector2(0, 220), new Vector2(600, 125), Orange, OrangeDark, "RESTART LEVEL", 54);
        restart.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnRestartButtonClick));
        var sound = CandyButton(card.SceneObject, "Sound Button", Middle, new Vector2(0, 80), new Vector2(600, 120), Blue, BlueDark, "SOUND: ON", 52);
        sound.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnSoundButtonClick));
        // Keeps the caption so PauseMenu can change its wording; the text given to the button is
        // just a starting value. The vibration and full screen buttons do the same.
        pause.soundLabel = sound.GetComponentInChildren<Text>();
        var vibration = CandyButton(card.SceneObject, "Vibration Button", Middle, new Vector2(0, -55), new Vector2(600, 120), Blue, BlueDark, "VIBRATION: ON", 52);
        vibration.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnVibrationButtonClick));
        pause.vibrationLabel = vibration.GetComponentInChildren<Text>();
        var full = CandyButton(card.SceneObject, "Full Screen Button", Middle, new Vector2(0, -190), new Vector2(600, 120), Blue, BlueDark, "FULL SCREEN", 52);
        full.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnFullScreenButtonClick));
        pause.fullScreenLabel = full.GetComponentInChildren<Text>();
        var settingsButton = CandyButton(card.SceneObject, "Settings Button", Middle, new Vector2(0, -325), new Vector2(600, 120), Blue, BlueDark, "SETTINGS", 52, ScreensArt.Gear);
        settingsButton.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnSettingsButtonClick));
        var quit = TextButton(card.SceneObject, "Quit Button", new Vector2(0, -465), new Vector2(520, 100), "Quit game", 54, Color.FromHex("#D94B50"));
        quit.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnQuitButtonClick));
        // Must keep the order of the outlines added above, top to bottom, since a button and its
        // outline are matched by their place in the two lists.
        focus.buttons.AddRange(new[] { resume, restart, sound, vibration, full, settingsButton, quit });
        pause.hintLabel = Label(card.SceneObject, "Hint", "Esc resumes  \u2022  R restarts  \u2022  M sound", 34, InkSoft, new Vector2(0, -570), new Vector2(720, 50));
        panel.SetActive(false);

        // Asked before the program closes, from the pause or from the main menu; over every other layer.
        var confirm = Stretched(holder, "Quit Confirm").SceneObject;
        Panel(Stretched(confirm, "Dim"), new Color(0.09f, 0.12f, 0.27f, 0.7f), 0, raycast: true);
        var ask = Centered(confirm, "Card", Vector2.Zero, new Vector2(760, 560));
        Panel(Stretched(ask.SceneObject, "Face"), White, 64);
        Label(ask.SceneObject, "Title", "Quit the game?", 80, Ink, new Vector2(0, 170), new Vector2(700, 110));
        Label(ask.SceneObject, "Saved", "Your progress is saved.", 44, InkSoft, new Vector2(0, 75), new Vector2(700, 60));
        var askFocus = confirm.AddComponent<ButtonFocus>();
        askFocus.marks.Add(FocusOutline(ask.SceneObject, new Vector2(-165, -120), new Vector2(324, 174)));
        askFocus.marks.Add(FocusOutline(ask.SceneObject, new Vector2(165, -120), new Vector2(324, 174)));
        var yes = CandyButton(ask.SceneObject, "Confirm Quit Button", Middle, new Vector2(-170, -120), new Vector2(310, 150), Color.FromHex("#FF5A6E"), Color.FromHex("#C9334A"), "QUIT", 56);
        yes.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnConfirmQuitButtonClick));
        var no = CandyButton(ask.SceneObject, "Cancel Quit Button", Middle, new Vector2(170, -120), new Vector2(310, 150), Green, GreenDark, "CANCEL", 56);
        // Clear of the rounded ends at any text size: the captions shrink rather than touch them.
        foreach (var caption in new[] { yes.GetComponentInChildren<Text>()!, no.GetComponentInChildren<Text>()! })
        {
            caption.ShrinkToFit = true;
            // Narrows the caption's box to 240 inside a button of 310, which leaves 35 free on
            // either side; ShrinkToFit then has a limit to shrink against.
            caption.RectTransform.SizeDelta = new Vector2(310 - 70, 150);
        }
        no.OnClick.AddPersistentListener(pause, nameof(PauseMenu.CancelQuit));
        // The same order as the two outlines: quit on the left, then cancel on the right.
        askFocus.buttons.AddRange(new[] { yes, no });
        // Names the question as another cover for the pause panel's focus, so that keys meant for
        // the question do not also move or press the buttons behind it.
        focus.coveredBy.Add(confirm);
        confirm.SetActive(false);
        pause.quitConfirm = confirm;

        // What M did, said for a moment over play and menus alike; it takes no presses. It lies exactly over the
        // hint strip and hides it while shown, so two messages are never read one through the other.
        var signRt = Node(holder, "Sound Sign", Top, HintsTemplates.Position, HintsTemplates.Size);
        var signGroup = signRt.SceneObject.AddComponent<CanvasGroup>();
        signGroup.BlocksRaycasts = false;
        // Fully opaque, unlike the other dark panels, because it has to hide the hint strip behind
        // it. The radius follows the strip's height, so the ends stay round if that size changes.
        Panel(signRt, new Color(0.18f, 0.23f, 0.34f, 1f), HintsTemplates.Size.Y / 2);
        // The text box is 48 narrower than the sign, 24 on each side, to keep the words off the
        // rounded ends.
        pause.signLabel = Label(signRt.SceneObject, "Label", "Sound off  (M)", 46, White, Vector2.Zero, HintsTemplates.Size - new Vector2(48, 0), shadow: true);
        pause.sign = signGroup;

        // On screen in play, so pausing needs no key to be known.
        var button = CandyButton(gameScreen, "Pause Button", new Vector2(1f, 1f), PauseButtonPosition, new Vector2(PauseButtonSize, PauseButtonSize), Blue, BlueDark, "", 0, round: true);
        button.OnClick.AddPersistentListener(pause, nameof(PauseMenu.OnPauseButtonClick));
        var face = button.Transform.Find("Face")!.SceneObject;
        // The pause symbol is made of two plain bars instead of an icon: each is 16 wide and
        // centred 13 from the middle, which leaves a gap of 10.
        Panel(Centered(face, "Bar Left", new Vector2(-13, 0), new Vector2(16, 46)), White, 5);
        Panel(Centered(face, "Bar Right", new Vector2(13, 0), new Vector2(16, 46)), White, 5);
        return pause;
    }

    // ---------- cheats ----------

    private static void BuildCheats(SceneObject root)
    {
        var panel = Node(root, "Cheats", new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(340, 330));
        // Takes presses, so touching the panel between its buttons does not start the joystick
        // underneath.
        Panel(panel, new Color(0.1f, 0.12f, 0.2f, 0.85f), 36, raycast: true);
        var cheats = panel.SceneObject.AddComponent<Cheats>();
        Label(panel.SceneObject, "Title", "CHEATS", 44, Yellow, new Vector2(0, 115), new Vector2(300, 60));
        var next = CandyButton(panel.SceneObject, "Next Level", Middle, new Vector2(0, 15), new Vector2(280, 110), Green, GreenDark, "NEXT LEVEL", 40);
        next.OnClick.AddPersistentListener(cheats, nameof(Cheats.NextLevel));
        var hide = CandyButton(panel.SceneObject, "Hide", Middle, new Vector2(0, -110), new Vector2(280, 90), Blue, BlueDark, "HIDE", 38);
        // Uses the same toggle as the console action; as the button can be pressed only while the
        // panel is visible, here it hides it.
        hide.OnClick.AddPersistentListener(cheats, nameof(Cheats.ToggleVisibility));
        panel.SceneObject.SetActive(false);
    }
}
