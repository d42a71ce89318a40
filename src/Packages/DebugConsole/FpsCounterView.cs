using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Packages.DebugConsole;

/// <summary>The frame-rate figure (and the longest frame) in the top-left corner, coloured by how smooth the game runs; never takes a press.</summary>
public sealed class FpsCounterView : Behaviour, ILateUpdate
{
    public const int CounterSortOrder = 4000;

    private static readonly Color Good = Color.FromHex("#52C878");
    private static readonly Color Fair = Color.FromHex("#F2C14E");
    private static readonly Color Poor = Color.FromHex("#FF6B6B");

    private FpsCounter counter = null!;
    private Text figure = null!;
    private Text worst = null!;
    private Image light = null!;
    /// <summary>
    /// Starts at -1 so that a counter still at 0 samples differs from it and the first LateUpdate
    /// fills in the texts.
    /// </summary>
    private int shownSamples = -1;

    public Text Figure => figure;

    internal static FpsCounterView Create(FpsCounter counter)
    {
        var o = new SceneObject("FPS View", counter.Transform);
        o.AddComponent<Canvas>().SortOrder = CounterSortOrder;
        var view = o.AddComponent<FpsCounterView>();
        view.counter = counter;
        view.Build();
        o.SetActive(false);
        return view;
    }

    private void Build()
    {
        // One slim row in the strip above everything a screen lays out at its top (the play bar's level badge,
        // the menu's level row, the shop's panel), so it covers none of them in portrait or landscape.
        var pill = UIBuilder.Rect(Transform, "Pill", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -18), new Vector2(300, 74), new Vector2(0, 1));
        UIBuilder.Shape(pill, new Color(0.05f, 0.06f, 0.09f, 0.72f), 37);
        var p = pill.Transform;
        var middle = new Vector2(0, 0.5f);
        light = UIBuilder.Shape(UIBuilder.Rect(p, "Light", middle, middle, new Vector2(30, 0), new Vector2(18, 18)), Good, ellipse: true);
        figure = UIBuilder.Label(UIBuilder.Rect(p, "Figure", middle, middle, new Vector2(50, 0), new Vector2(84, 60), middle), "0", 44, Color.White, TextAnchor.MiddleLeft);
        UIBuilder.Label(UIBuilder.Rect(p, "Unit", middle, middle, new Vector2(124, 0), new Vector2(56, 40), middle), "FPS", 24, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleLeft);
        worst = UIBuilder.Label(UIBuilder.Rect(p, "Worst", middle, middle, new Vector2(182, 0), new Vector2(108, 40), middle), "0 ms", 24, new Color(1, 1, 1, 0.5f), TextAnchor.MiddleLeft);
        foreach (var graphic in GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
    }

    public void LateUpdate()
    {
        if (counter.Samples == shownSamples) return;
        shownSamples = counter.Samples;
        figure.Value = counter.FpsText;
        // Rounds to whole milliseconds, so 16.6 shows as 17.
        worst.Value = FpsCounter.MillisecondsText((int)MathF.Round(counter.WorstFrameMilliseconds));
        float fps = counter.Fps;
        // Tested from the top down: 50 and above is Good, 28 up to just under 50 is Fair, and the
        // rest is Poor, so 49.9 gives Fair.
        light.Color = fps >= 50 ? Good : fps >= 28 ? Fair : Poor;
    }
}
