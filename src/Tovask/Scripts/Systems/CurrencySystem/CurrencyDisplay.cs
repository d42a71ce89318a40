using System.Numerics;
using Engine.UI;
using Packages.Tweening;

namespace Tovask.Scripts.Systems.CurrencySystem;

/// <summary>Shows the currency amount in a label and gives it a short punch on every change.</summary>
public sealed class CurrencyDisplay : Behaviour
{
    public static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    public const float PunchDuration = 0.5f;
    public const int PunchVibrato = 10;
    public const float PunchElasticity = 1f;

    [Designer] public Text? coinsText;

    private Tween scaleTween;
    private GameCurrencyChangeDelegate? handler;

    /// <summary>The running pulse, if any.</summary>
    public Tween ScaleTween => scaleTween;

    protected override void Awake()
    {
        handler = UpdateText;
        if (coinsText is not null) coinsText.Value = GameCurrencyManager.GetDisplayString(GameCurrencyManager.CurrencyAmount);
    }

    protected override void OnEnable() => GameCurrencyManager.OnGameCurrencyChange += handler;

    protected override void OnDisable() => GameCurrencyManager.OnGameCurrencyChange -= handler;

    private void UpdateText(float amount, float deltaAmount)
    {
        var label = coinsText;
        if (label is null || !label.IsAlive) return;
        label.Value = GameCurrencyManager.GetDisplayString(amount);
        // A new change restarts the pulse from rest rather than stacking on the running one.
        scaleTween.Kill();
        label.Transform.LocalScale = Vector3.One;
        scaleTween = label.Transform.TweenPunchScale(Punch, PunchDuration, PunchVibrato, PunchElasticity);
    }
}
