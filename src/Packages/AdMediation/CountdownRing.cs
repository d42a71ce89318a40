using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Packages.AdMediation;

/// <summary>A ring of dots around a figure: lit dots are the time left, the figure the whole seconds left.</summary>
internal sealed class CountdownRing
{
    public const int Dots = 40;
    private static readonly string[] SecondTexts = Enumerable.Range(0, 121).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private readonly Image[] dots = new Image[Dots];
    private readonly Text figure;
    private int shownSeconds = -1;

    public CountdownRing(Transform parent, Vector2 anchor, Vector2 position, float radius)
    {
        Root = UIBuilder.Rect(parent, "Countdown Ring", anchor, anchor, position, new Vector2(radius * 2 + 40, radius * 2 + 40));
        UIBuilder.Shape(UIBuilder.Rect(Root.Transform, "Disc", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(radius * 2 + 36)),
            new Color(0, 0, 0, 0.35f), ellipse: true);
        for (int i = 0; i < Dots; i++)
        {
            // Clockwise from the top, as a clock's hand goes.
            float a = MathF.PI / 2 - i * 2 * MathF.PI / Dots;
            var rt = UIBuilder.Rect(Root.Transform, "Dot", new Vector2(0.5f), new Vector2(0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, new Vector2(11, 11));
            dots[i] = UIBuilder.Shape(rt, Color.White, ellipse: true);
        }
        figure = UIBuilder.Label(UIBuilder.Fill(Root.Transform, "Seconds"), "", radius * 0.95f, Color.White);
    }

    public RectTransform Root { get; }

    public Color LitColor { get; set; } = Color.White;

    /// <summary>Shows <paramref name="remainingFraction"/> of the ring lit and the seconds left.</summary>
    public void Show(float remainingFraction, float remainingSeconds)
    {
        float lit = Math.Clamp(remainingFraction, 0f, 1f) * Dots;
        var dim = new Color(1, 1, 1, 0.18f);
        for (int i = 0; i < Dots; i++)
        {
            // The dot being used up fades out smoothly instead of blinking off.
            float k = Math.Clamp(lit - (Dots - 1 - i), 0f, 1f);
            dots[i].Color = Color.Lerp(dim, LitColor, k);
        }
        int seconds = Math.Clamp((int)MathF.Ceiling(remainingSeconds), 0, SecondTexts.Length - 1);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            figure.Value = SecondTexts[seconds];
        }
    }
}
