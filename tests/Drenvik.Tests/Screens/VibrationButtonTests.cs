/*
 * Checks that the menu's vibration button keeps the stored setting, its off mark and the haptics
 * service in step, both when pressed and when the menu is built anew. A ScreensGame is created for
 * each test and disposed after it, and must reach the menu before the button can be found.
 */
using _Drenvik_.Scripts.UI.MainMenu;
using Packages.Haptics;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Drenvik.Tests.Screens;

public sealed class VibrationButtonTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Turning_vibration_on_confirms_with_one_light_tap_and_turning_it_off_with_none()
    {
        game.RunToMenu();
        var toggle = game.Find<VibrationButton>();
        var haptics = HapticsService.For(game.Runtime);
        Assert.True(VibrationManager.CanVibrate);
        Assert.False(toggle.vibrationOff!.ActiveSelf);

        // Compared as a difference, so taps played before the first press do not matter.
        int before = haptics.PlayedCount;
        toggle.OnButtonClicked();
        Assert.False(VibrationManager.CanVibrate);
        Assert.True(toggle.vibrationOff.ActiveSelf);
        Assert.Equal(before, haptics.PlayedCount);

        toggle.OnButtonClicked();
        Assert.True(VibrationManager.CanVibrate);
        Assert.False(toggle.vibrationOff.ActiveSelf);
        Assert.Equal(before + 1, haptics.PlayedCount);
        Assert.Equal(HapticType.LightImpact, haptics.History()[^1].Type);
    }

    [Fact]
    public void The_menu_shows_the_off_mark_when_vibration_was_off_before_it_loaded()
    {
        game.RunToMenu();
        // Changed behind the button's back; the reload then builds a new button, which has to read
        // the setting itself.
        VibrationManager.CanVibrate = false;
        _Drenvik_.Scripts.Game.Leveling.GameplayManager.ReloadScene();
        game.RunToMenu();
        Assert.True(game.Find<VibrationButton>().vibrationOff!.ActiveSelf);
    }
}
