using System.Globalization;
using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Engine.UI;
using Packages.Joystick;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Events;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.UI;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI.MainMenu;

/// <summary>
/// The screen of <see cref="GameState.Menu"/>: uncovers the freshly loaded level, marks the shop
/// when a skin can be bought, and starts the level on the first touch of the joystick (or the play button).
/// </summary>
public sealed class MainMenuScreen : UIScreen, IUpdate
{
    public const string LevelNamePrefix = "level_";

    [Designer] public SceneObject? fadeTemplate;
    [Designer] public FloatingJoystick? joystick;
    [Designer] public SceneObject? shopScreen;
    [Designer] public SceneObject? shopExclamation;

    protected override void Start()
    {
        GameMusic.EnsurePlaying();
        if (fadeTemplate is not null && FadeGameManager.CanStartFade)
        {
            AudioManager.PlaySfx(GameSounds.FadeUncover, 1f);
            FadeGameManager.StartGameFade(FadeType.FadeOut, fadeTemplate);
        }
        else if (fadeTemplate is not null) FadeGameManager.StartGameFade(FadeType.FadeOut, fadeTemplate);
        else Log.Error($"Main menu '{SceneObject.Name}' has no fade template; the level stays covered.");
        ToggleExclamationMark();
    }

    public void Update()
    {
        if (joystick is null || !joystick.IsInUse) return;
        shopScreen?.SetActive(false);
        LevelCounter.StartLevelTimeInSeconds = (int)Clock.Time;
        LevelCounter.CountLevelStart();
        SendAnalyticsStartEvent();
        GameStateManager.CurrentState = GameState.Game;
    }

    /// <summary>Hides the shop's exclamation mark; the shop opens through its own handler on the same button.</summary>
    public void OnShopButtonClick() => shopExclamation?.SetActive(false);

    /// <summary>Starts the level without counting it as a joystick start.</summary>
    public void OnPlayButtonClick() => GameStateManager.CurrentState = GameState.Game;

    /// <summary>
    /// Whether a drag begun now would start the level: the menu is up, and the topmost thing under the
    /// middle of its joystick's area is the joystick itself (no fade, panel or advertisement over it).
    /// </summary>
    public static bool AcceptsDrag(Runtime runtime)
    {
        if (GameStateManager.CurrentState != GameState.Menu) return false;
        var menu = runtime.FindObjectOfType<MainMenuScreen>();
        if (menu is not { IsActiveAndEnabled: true } || menu.joystick is not { IsActiveAndEnabled: true } stick) return false;
        var area = stick.Area.ScreenRect;
        var top = UISystem.Of(runtime).HitTest(new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f));
        return top is not null && top.Transform.IsChildOf(stick.Transform);
    }

    public static string LevelName(int levelNumber) => LevelNamePrefix + levelNumber.ToString(CultureInfo.InvariantCulture);

    private void ToggleExclamationMark()
    {
        if (SkinManager.ExistsItemToBuy()) shopExclamation?.SetActive(true);
    }

    private static void SendAnalyticsStartEvent()
    {
        var levelStart = new Level_startEvent
        {
            Level_count = LevelCounter.LevelCountAnalytics,
            Level_name = LevelName(LevelCounter.CurrentLevelNumber),
            Level_number = LevelCounter.CurrentLevelNumber,
        };
        AnalyticsManager.SendEvent(levelStart);
    }
}
