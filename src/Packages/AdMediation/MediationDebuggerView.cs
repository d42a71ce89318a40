/*
 * Draws a full-screen panel describing the ad client's state, and lets a tester close it or switch
 * the forced outcome. Build must run once first, since it stores the client and makes the fixed
 * controls; the overlay then calls Refresh every frame. Refresh polls the client and rewrites text
 * only when a hash of the displayed values differs from the one kept at the last write. The
 * buttons act on the client alone, and the panel picks up the result at a later Refresh. Row i
 * shows unit i; rows are added as units appear and are hidden, not destroyed, when there are more
 * rows than units.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.UI;

namespace Packages.AdMediation;

/// <summary>
/// The mediation SDK's debugging view: the network, its key and state, the forced outcome (which
/// a tester can switch here), and every unit with its state, counters and last error.
/// </summary>
public sealed class MediationDebuggerView : Behaviour
{
    private const float RowHeight = 250f;
    /// <summary>
    /// Measured down from the top of the view. The units caption starts at -480 and is 60 high,
    /// ending at -540, so the first row begins 20 below it.
    /// </summary>
    private const float ListTop = -560f;

    /// <summary>
    /// The controls of one slot in the list. BuildRow sets every control before the row joins the
    /// list, which is why the null! fields can be read without checks.
    /// </summary>
    private sealed class Row
    {
        public RectTransform Root = null!;
        public Image Badge = null!;
        public Text Format = null!, Unit = null!, State = null!, Counters = null!, Error = null!;
        public Image StateDot = null!;
        /// <summary>
        /// Hash of the values last written to this row; the starting value stands for nothing
        /// written yet, so the first Fill writes the texts.
        /// </summary>
        public int Key = int.MinValue;
    }

    private HouseAdsClient client = null!;
    private Text summary = null!;
    private Text outcomeLabel = null!;
    private Text empty = null!;
    private RectTransform list = null!;
    private readonly List<Row> rows = new();
    /// <summary>
    /// Shared by all rows and cleared at each use in Fill, so updating counters does not need a new
    /// builder.
    /// </summary>
    private readonly StringBuilder line = new(128);
    private int summaryKey = int.MinValue;

    internal void Build(HouseAdsClient owner)
    {
        client = owner;
        SceneObject.AddComponent<RectTransform>().Stretch();
        var t = Transform;
        UIBuilder.Shape(UIBuilder.Fill(t, "Backdrop"), new Color(0.05f, 0.06f, 0.09f, 1f), raycast: true);

        UIBuilder.Label(UIBuilder.Rect(t, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -70), new Vector2(-280, 100), new Vector2(0, 1)),
            "Mediation Debugger", 70, Color.White, TextAnchor.MiddleLeft);
        // Pressing it only calls the client; the panel disappears when Refresh finds
        // IsDebuggerVisible false.
        UIBuilder.Button(t, "Close", new Vector2(1, 1), new Vector2(-110, -120), new Vector2(116, 116), new Color(1, 1, 1, 0.12f), "×", 84, Color.White, () => client.HideMediationDebugger());

        summary = UIBuilder.Label(UIBuilder.Rect(t, "Summary", new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -190), new Vector2(-120, 120), new Vector2(0, 1)),
            "", 34, new Color(1, 1, 1, 0.7f), TextAnchor.UpperLeft);
        summary.LineSpacing = 1.45f;

        UIBuilder.Label(UIBuilder.Rect(t, "Outcome Caption", new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -360), new Vector2(400, 80), new Vector2(0, 1)),
            "Forced outcome", 38, Color.White, TextAnchor.MiddleLeft);
        // The label starts empty and gets its text from the first Refresh that finds the view
        // visible.
        var outcome = UIBuilder.Button(t, "Outcome", new Vector2(1, 1), new Vector2(-260, -400), new Vector2(400, 96), Color.FromHex("#3A6FF7"), "", 38, Color.White, CycleOutcome);
        outcomeLabel = outcome.Label;
        UIBuilder.Label(UIBuilder.Rect(t, "Units Caption", new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -480), new Vector2(-120, 60), new Vector2(0, 1)),
            "Advertisement units", 38, Color.FromHex("#8FA3C7"), TextAnchor.MiddleLeft);

        // Has no height of its own and sits at the top edge, so row offsets count from the top of
        // the view.
        list = UIBuilder.Rect(t, "Units", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        empty = UIBuilder.Label(UIBuilder.Rect(t, "Empty", new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, ListTop - 20), new Vector2(-120, 80), new Vector2(0, 1)),
            "No unit has been asked for yet.", 36, new Color(1, 1, 1, 0.5f), TextAnchor.MiddleLeft);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Called by the overlay rather than by this object's own frame callback, so it still runs
    /// while the view is inactive and can switch it back on.
    /// </summary>
    internal void Refresh()
    {
        bool visible = client.IsDebuggerVisible;
        if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
        // Nothing is compared or written while hidden. The keys keep their last drawn values, so
        // changes made meanwhile are caught on reopening.
        if (!visible) return;

        // Anything newly shown in the summary or on the outcome button must be added here, or its
        // text will go stale.
        int key = HashCode.Combine(client.IsInitialized, client.IsInitializing, client.ForcedOutcome, client.SdkKey, client.Units.Count);
        if (key != summaryKey)
        {
            summaryKey = key;
            string state = client.IsInitialized ? "initialised" : client.IsInitializing ? "initialising…" : "not initialised";
            summary.Value = $"{HouseAdsClient.NetworkName}  •  SDK {state}\nKey: {client.SdkKey ?? "(not set)"}";
            outcomeLabel.Value = client.ForcedOutcome switch
            {
                AdForcedOutcome.Fill => "Always fill",
                AdForcedOutcome.NoFill => "Never fill",
                AdForcedOutcome.Fail => "Fail to show",
                _ => "As settings say",
            };
        }

        var units = client.Units;
        empty.SceneObject.SetActive(units.Count == 0);
        while (rows.Count < units.Count) rows.Add(BuildRow(rows.Count));
        // Runs over the rows, not the units, so surplus rows get hidden: with 3 rows and 2 units,
        // i = 2 is unused and switched off.
        for (int i = 0; i < rows.Count; i++)
        {
            bool used = i < units.Count;
            if (rows[i].Root.SceneObject.ActiveSelf != used) rows[i].Root.SceneObject.SetActive(used);
            if (used) Fill(rows[i], units[i]);
        }
    }

    /// <summary>
    /// The index fixes the row's place for good: each step is 250 + 24 = 274, so rows 0, 1 and 2
    /// start at -560, -834 and -1108.
    /// </summary>
    private Row BuildRow(int index)
    {
        var row = new Row();
        row.Root = UIBuilder.Rect(list.Transform, "Unit " + index, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, ListTop - index * (RowHeight + 24)), new Vector2(-120, RowHeight), new Vector2(0.5f, 1));
        UIBuilder.Shape(row.Root, new Color(1, 1, 1, 0.06f), 28);
        var rt = row.Root.Transform;
        var badge = UIBuilder.Rect(rt, "Format", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -26), new Vector2(230, 60), new Vector2(0, 1));
        row.Badge = UIBuilder.Shape(badge, Color.White, 30);
        row.Format = UIBuilder.Label(UIBuilder.Fill(badge.Transform, "Text"), "", 30, Color.FromHex("#15171F"));
        row.Unit = UIBuilder.Label(UIBuilder.Rect(rt, "Unit", new Vector2(0, 1), new Vector2(1, 1), new Vector2(290, -26), new Vector2(-320, 60), new Vector2(0, 1)), "", 36, Color.White, TextAnchor.MiddleLeft);
        var dot = UIBuilder.Rect(rt, "State Dot", new Vector2(0, 1), new Vector2(0, 1), new Vector2(52, -126), new Vector2(26, 26));
        row.StateDot = UIBuilder.Shape(dot, Color.White, ellipse: true);
        // The text spans -100 to -152, so its middle is at -126, level with the state dot.
        row.State = UIBuilder.Label(UIBuilder.Rect(rt, "State", new Vector2(0, 1), new Vector2(1, 1), new Vector2(84, -100), new Vector2(-114, 52), new Vector2(0, 1)), "", 38, Color.White, TextAnchor.MiddleLeft);
        row.Counters = UIBuilder.Label(UIBuilder.Rect(rt, "Counters", new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -158), new Vector2(-60, 44), new Vector2(0, 1)), "", 29, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleLeft);
        row.Error = UIBuilder.Label(UIBuilder.Rect(rt, "Error", new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -200), new Vector2(-60, 40), new Vector2(0, 1)), "", 27, Color.FromHex("#FF8A80"), TextAnchor.MiddleLeft);
        return row;
    }

    private void Fill(Row row, AdUnitStatus unit)
    {
        // Combine takes at most eight values, hence the nested call for the last two. Format and
        // unit id are not in the key, so a row relies on its index staying with the same unit.
        int key = HashCode.Combine(unit.State, unit.Loads, unit.Fills, unit.NoFills, unit.Shows, unit.DisplayFailures, unit.Clicks, HashCode.Combine(unit.Rewards, unit.LastError));
        if (key == row.Key) return;
        row.Key = key;
        row.Badge.Color = unit.Format switch
        {
            AdFormat.Rewarded => Color.FromHex("#FFD23F"),
            AdFormat.Interstitial => Color.FromHex("#5FE0B7"),
            _ => Color.FromHex("#B28DFF"),
        };
        row.Format.Value = unit.Format.ToString();
        row.Unit.Value = unit.AdUnitId;
        // The fallback here is the failed state, while in StateColor it is the not-loaded grey, so
        // a new state needs a case in both.
        row.State.Value = unit.State switch
        {
            AdUnitState.NotLoaded => "Not loaded",
            AdUnitState.Loading => "Loading…",
            AdUnitState.Ready => "Ready to show",
            AdUnitState.Showing => "On screen",
            _ => "Load failed",
        };
        row.StateDot.Color = StateColor(unit.State);
        row.State.Color = StateColor(unit.State);
        line.Clear();
        var c = CultureInfo.InvariantCulture;
        line.Append(c, $"loads {unit.Loads}  •  fills {unit.Fills}  •  no fill {unit.NoFills}  •  shows {unit.Shows}  •  failed {unit.DisplayFailures}  •  clicks {unit.Clicks}");
        if (unit.Format == AdFormat.Rewarded) line.Append(c, $"  •  rewards {unit.Rewards}");
        row.Counters.Value = line.ToString();
        // Writing an empty text when there is no error clears one shown earlier.
        row.Error.Value = unit.LastError is { } e ? $"Last error: {e.Code} — {e.Message}" : "";
    }

    private static Color StateColor(AdUnitState state) => state switch
    {
        AdUnitState.Ready => Color.FromHex("#52C878"),
        AdUnitState.Loading => Color.FromHex("#F2A541"),
        AdUnitState.Showing => Color.FromHex("#4FC3FF"),
        AdUnitState.LoadFailed => Color.FromHex("#FF6B6B"),
        _ => Color.FromHex("#9AA3B5"),
    };

    /// <summary>
    /// Steps None, Fill, NoFill, Fail and back to None, so four presses return to the start. The
    /// label follows because the forced outcome is part of the summary key.
    /// </summary>
    private void CycleOutcome()
    {
        client.ForcedOutcome = client.ForcedOutcome switch
        {
            AdForcedOutcome.None => AdForcedOutcome.Fill,
            AdForcedOutcome.Fill => AdForcedOutcome.NoFill,
            AdForcedOutcome.NoFill => AdForcedOutcome.Fail,
            _ => AdForcedOutcome.None,
        };
    }
}
