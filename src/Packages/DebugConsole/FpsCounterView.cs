/*
 * Shows the frame rate and the worst frame time in a small panel built from code. Create makes the
 * canvas object under the counter's transform, hands the view its counter, has Build lay out the
 * texts and the light, and returns the view inactive, so nothing shows until it is activated. From
 * then on LateUpdate polls the counter and redraws only when its sample number has changed.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Packages.DebugConsole;

/// <summary>The frame-rate figure in the top-left corner, coloured by how smooth the game runs; never takes a press.</summary>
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
        var pill = UIBuilder.Rect(Transform, "Pill", new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -120), new Vector2(250, 104), new Vector2(0, 1));
        UIBuilder.Shape(pill, new Color(0.05f, 0.06f, 0.09f, 0.72f), 28);
        var p = pill.Transform;
        light = UIBuilder.Shape(UIBuilder.Rect(p, "Light", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(20, 20)), Good, ellipse: true);
        figure = UIBuilder.Label(UIBuilder.Rect(p, "Figure", new Vector2(0, 1), new Vector2(0, 1), new Vector2(58, -8), new Vector2(120, 60), new Vector2(0, 1)), "0", 50, Color.White, TextAnchor.MiddleLeft);
        UIBuilder.Label(UIBuilder.Rect(p, "Unit", new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, -8), new Vector2(90, 60), new Vector2(0, 1)), "FPS", 28, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleLeft);
        UIBuilder.Label(UIBuilder.Rect(p, "Worst Caption", new Vector2(0, 0), new Vector2(0, 0), new Vector2(58, 10), new Vector2(110, 34), new Vector2(0, 0)), "worst", 22, new Color(1, 1, 1, 0.5f), TextAnchor.MiddleLeft);
        worst = UIBuilder.Label(UIBuilder.Rect(p, "Worst", new Vector2(0, 0), new Vector2(0, 0), new Vector2(122, 10), new Vector2(120, 34), new Vector2(0, 0)), "0 ms", 22, new Color(1, 1, 1, 0.5f), TextAnchor.MiddleLeft);
        // Has to come after all the graphics above are made, since it visits just those that exist
        // by now.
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
