using System.Globalization;
using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.UI;

namespace _Drenvik_.Scripts.UI;

/// <summary>The in-play HUD bar: the level number, a fill that follows the cable along the track and a bulb sliding with it.</summary>
public sealed class ProgressBar : Behaviour, IUpdate
{
    /// <summary>The part of the bar the fill travels: its ends stay hidden under the bar's caps.</summary>
    public static readonly Vector2 FillInterval = new(0.175f, 0.825f);
    public static readonly Vector2 BulbInterval = new(-100f, 100f);
    private static readonly Vector2 Fraction = new(0f, 1f);

    [Designer] public Image? fillImage;
    [Designer] public Text? levelNumberLabel;
    [Designer] public Transform? bulbTransform;

    protected override void OnEnable()
    {
        if (levelNumberLabel is not null) levelNumberLabel.Value = LevelCounter.CurrentLevelNumber.ToString(CultureInfo.InvariantCulture);
        Step();
    }

    public void Update() => Step();

    private void Step()
    {
        float f = GameplayManager.CurrentPercentInLevelAtZPosition();
        // Easing by the frame's share of a second makes the bar settle at the same pace at any frame rate.
        float t = Math.Clamp(Clock.DeltaTime, 0f, 1f);
        if (fillImage is not null)
        {
            float target = ConvertValueFromOneIntervalToAnother(f, Fraction, FillInterval);
            fillImage.FillAmount = MathUtil.Lerp(fillImage.FillAmount, target, t);
        }
        if (bulbTransform is not null)
        {
            var p = bulbTransform.LocalPosition;
            float x = ConvertValueFromOneIntervalToAnother(f, Fraction, BulbInterval);
            bulbTransform.LocalPosition = Vector3.Lerp(p, new Vector3(x, p.Y, p.Z), t);
        }
    }

    private static float ConvertValueFromOneIntervalToAnother(float oldValue, Vector2 oldInterval, Vector2 newInterval) =>
        newInterval.X + (oldValue - oldInterval.X) * (newInterval.Y - newInterval.X) / (oldInterval.Y - oldInterval.X);
}
