/*
 * Checks the currency label built from its template: what it shows, when it pulses and when it
 * stops listening. The constructor starts the currency manager, sets an amount and only then
 * creates the display under a canvas. The tests then assign new amounts, step the host and read
 * the label's text, its scale and the display's tween.
 */
using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.UI;
using Packages.Tweening;
using Tovask.Presets;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Tests.Services;

namespace Tovask.Tests.CurrencyView;

public sealed class CurrencyDisplayTests : IDisposable
{
    private readonly ServiceProcess process = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CurrencyDisplay display;
    private readonly Text label;

    public CurrencyDisplayTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // One row is enough for the starting amount of 1250 to read 1.2K, while the small amounts
        // used later stay plain.
        Resources.Register("Game Currency System/Settings", new GameCurrencySettings { currencyDisplaySettings = new[] { new CurrencyDisplaySettings { suffix = "K", amount = 1000 } } });
        process.Launch(typeof(GameCurrencyManager));
        // Set before the display exists, so the first text has to be read from the manager and
        // cannot come from a change event.
        GameCurrencyManager.CurrencyAmount = 1250;
        CurrencyPresets.Register(process.Runtime.Templates);
        var canvas = new SceneObject("HUD");
        canvas.AddComponent<Canvas>();
        display = SceneObject.Instantiate(process.Runtime.Templates.Get(CurrencyPresets.CurrencyDisplayTemplate), canvas.Transform).GetComponent<CurrencyDisplay>()!;
        label = display.coinsText!;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        process.Dispose();
    }

    [Fact]
    public void Shows_the_amount_from_creation_and_follows_every_change_with_a_pulse()
    {
        Assert.Equal("1.2K", label.Value);
        // Showing the first amount does not pulse; only changes do.
        Assert.False(display.ScaleTween.IsActive);

        GameCurrencyManager.CurrencyAmount = 40;
        // The text follows within the assignment itself, whereas the pulse needs frames to become
        // visible.
        Assert.Equal("40", label.Value);
        process.Host.RunFor(0.1);
        Assert.NotEqual(Vector3.One, label.Transform.LocalScale);
        process.Host.RunFor(0.5);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.False(display.ScaleTween.IsActive);
    }

    [Fact]
    public void A_second_change_restarts_the_pulse_from_rest_instead_of_stacking()
    {
        GameCurrencyManager.CurrencyAmount = 10;
        process.Host.RunFor(0.12);
        var first = display.ScaleTween;
        GameCurrencyManager.CurrencyAmount = 20;

        // The old tween is ended and the scale is back at one before any frame runs. Starting the
        // new pulse from a half-grown label would build one pulse on top of the other.
        Assert.False(first.IsActive);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.Equal(1, Tweens.Manager.ActiveCount);
        process.Host.RunFor(0.6);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void While_disabled_it_misses_changes_and_enabling_does_not_refresh_it()
    {
        display.Enabled = false;
        GameCurrencyManager.CurrencyAmount = 5;
        display.Enabled = true;
        // The missed 5 is not caught up on enabling; the old text stays until the next change
        // arrives.
        Assert.Equal("1.2K", label.Value);
        GameCurrencyManager.CurrencyAmount = 6;
        Assert.Equal("6", label.Value);

        SceneObject.Destroy(display.SceneObject);
        // Lets the destruction take effect before the next change. The label reference is still
        // readable and must keep its last text.
        process.Host.RunFrame();
        GameCurrencyManager.CurrencyAmount = 7;
        Assert.Equal("6", label.Value);
    }
}
