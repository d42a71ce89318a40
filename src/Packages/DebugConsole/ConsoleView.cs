/*
 * Draws the open console and keeps it in step by polling rather than by events. Create builds the
 * fixed frame once, and LateUpdate then compares the version counters of ConsoleCommands and
 * ConsoleWindow with the last ones shown, rewriting only the texts that are out of date. Action
 * buttons and variable rows are rebuilt when the set of registered commands changes. Presses go
 * back through the window or the commands, whose counters then bring the result onto the screen in
 * a later LateUpdate.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.UI;

namespace Packages.DebugConsole;

/// <summary>
/// What the open console draws above everything of the game: its action buttons, its variables
/// (a press puts the name on the command line), the latest output and the typed command line.
/// </summary>
public sealed class ConsoleView : Behaviour, ILateUpdate
{
    public const int ConsoleSortOrder = 3000;
    public const int OutputLines = 11;
    /// <summary>
    /// Columns is a float so that dividing a count by it keeps the fraction for the ceiling in
    /// Rebuild: 3 actions give 1.5, hence 2 rows. Index arithmetic casts it back to int.
    /// </summary>
    private const float Columns = 2, ButtonHeight = 108, Gap = 22, Inset = 40;

    private static readonly Color Accent = Color.FromHex("#5B8DEF");

    private ConsoleWindow window = null!;
    private RectTransform panel = null!;
    private RectTransform content = null!;
    private Text output = null!;
    private Text commandLine = null!;
    private Image commandBox = null!;
    private readonly List<Button> actionButtons = new();
    private readonly List<(Button Button, Text Label, ConsoleVariable Variable)> variableRows = new();
    /// <summary>
    /// Holds just the objects Rebuild made, which it destroys on its next pass; what Build creates
    /// must stay out of this list.
    /// </summary>
    private readonly List<SceneObject> built = new();
    private readonly StringBuilder text = new(1024);
    /// <summary>
    /// Both counters start at 0 and count up, so -1 matches neither and forces the first refresh.
    /// </summary>
    private int shownVersion = -1;
    private int shownLineVersion = -1;
    private bool caretShown;
    private int layoutKey;

    public IReadOnlyList<Button> ActionButtons => actionButtons;
    public IReadOnlyList<(Button Button, Text Label, ConsoleVariable Variable)> VariableRows => variableRows;
    public Text Output => output;
    public Text CommandLine => commandLine;
    public Button CloseButton { get; private set; } = null!;
    public Button RunButton { get; private set; } = null!;

    /// <summary>
    /// The window is assigned before LateUpdate can read it, and the object ends up inactive to
    /// agree with the window's IsVisible, which starts false. From then on ConsoleWindow.SetVisible
    /// switches it.
    /// </summary>
    internal static ConsoleView Create(ConsoleWindow window)
    {
        var o = new SceneObject("Console View", window.Transform);
        o.AddComponent<Canvas>().SortOrder = ConsoleSortOrder;
        var view = o.AddComponent<ConsoleView>();
        view.window = window;
        view.Build();
        o.SetActive(false);
        return view;
    }

    private void Build()
    {
        var t = Transform;
        UIBuilder.Shape(UIBuilder.Fill(t, "Backdrop"), new Color(0, 0, 0, 0.55f), raycast: true);
        panel = UIBuilder.Fill(t, "Panel");
        panel.Stretch(36, 60, 36, 70);
        UIBuilder.Shape(panel, new Color(0.08f, 0.09f, 0.13f, 1f), 44, raycast: true);
        var p = panel.Transform;

        UIBuilder.Label(UIBuilder.Rect(p, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(Inset, -40), new Vector2(-200, 96), new Vector2(0, 1)),
            "Debug Console", 62, Color.White, TextAnchor.MiddleLeft);
        CloseButton = UIBuilder.Button(p, "Close", new Vector2(1, 1), new Vector2(-96, -88), new Vector2(108, 108), new Color(1, 1, 1, 0.1f), "×", 80, Color.White, () => window.Hide()).Button;

        // Has no height of its own: Rebuild hangs its children from the top edge at falling y
        // values.
        content = UIBuilder.Rect(p, "Commands", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), new Vector2(0, 0), new Vector2(0.5f, 1));

        var outputBox = UIBuilder.Rect(p, "Output", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 250), new Vector2(-2 * Inset, 540), new Vector2(0.5f, 0));
        UIBuilder.Shape(outputBox, new Color(0.03f, 0.035f, 0.05f, 1f), 26);
        var outputRect = UIBuilder.Fill(outputBox.Transform, "Lines");
        outputRect.Stretch(28, 20, 28, 22);
        output = UIBuilder.Label(outputRect, "", 30, new Color(0.8f, 0.86f, 0.95f), TextAnchor.LowerLeft);
        output.LineSpacing = 1.45f;

        var lineBox = UIBuilder.Rect(p, "Command Line", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-100, 128), new Vector2(-2 * Inset - 230, 100), new Vector2(0.5f, 0.5f));
        commandBox = UIBuilder.Shape(lineBox, new Color(0.03f, 0.035f, 0.05f, 1f), 24);
        var lineRect = UIBuilder.Fill(lineBox.Transform, "Text");
        lineRect.Stretch(28, 0, 20, 0);
        commandLine = UIBuilder.Label(lineRect, "", 38, Color.White, TextAnchor.MiddleLeft);
        // Takes the same path as the Enter key, so the button and the keyboard both clear the line
        // and run it through ConsoleCommands.Execute.
        RunButton = UIBuilder.Button(p, "Run", new Vector2(1, 0), new Vector2(-Inset - 100, 128), new Vector2(200, 100), Accent, "Run", 40, Color.White, () => window.Submit(), 24).Button;

        UIBuilder.Label(UIBuilder.Rect(p, "Hint", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 46), new Vector2(-2 * Inset, 50), new Vector2(0.5f, 0.5f)),
            "Enter runs the line  •  help lists commands  •  Esc closes", 28, new Color(1, 1, 1, 0.45f));
    }

    public void LateUpdate()
    {
        var commands = window.Commands;
        if (commands is null) return;
        int key = LayoutKey(commands);
        // The hash notices an action or variable replaced under the same name, where the counts
        // stay equal; the counts notice an addition or removal even if two hashes happen to
        // collide.
        if (key != layoutKey || actionButtons.Count != commands.Actions.Count || variableRows.Count != commands.Variables.Count) Rebuild(commands, key);
        // Printing also bumps the version, so every variable is read again after a command reports
        // its result. A value that changes with no bump keeps its old text until the next bump or
        // MarkDirty.
        if (commands.Version != shownVersion)
        {
            shownVersion = commands.Version;
            RefreshOutput(commands);
            for (int i = 0; i < variableRows.Count; i++) variableRows[i].Label.Value = VariableText(variableRows[i].Variable);
        }
        // Gives half-second phases: at 1.2 s the product 2.4 truncates to 2 and the caret shows,
        // at 1.6 s it truncates to 3 and the caret is hidden.
        bool caret = (int)(Clock.UnscaledTime * 2f) % 2 == 0;
        if (window.CommandLineVersion != shownLineVersion || caret != caretShown)
        {
            shownLineVersion = window.CommandLineVersion;
            caretShown = caret;
            commandLine.Value = "> " + window.CommandLine + (caret ? "|" : "");
        }
    }

    /// <summary>Refreshes the variables' values at once (after a command changed one elsewhere).</summary>
    public void MarkDirty() => shownVersion = -1;

    /// <summary>
    /// Both types are records, so their hashes cover name, description and delegates, and order
    /// counts too. A variable's current value is not part of it, so a new value changes only the
    /// label.
    /// </summary>
    private static int LayoutKey(ConsoleCommands commands)
    {
        var hash = new HashCode();
        foreach (var a in commands.Actions) hash.Add(a);
        foreach (var v in commands.Variables) hash.Add(v);
        return hash.ToHashCode();
    }

    /// <summary>
    /// Lays everything out from the top with y as a running cursor that only decreases; each block
    /// must subtract its own height before the next one is placed.
    /// </summary>
    private void Rebuild(ConsoleCommands commands, int key)
    {
        layoutKey = key;
        foreach (var o in built) SceneObject.Destroy(o);
        built.Clear();
        actionButtons.Clear();
        variableRows.Clear();
        var c = content.Transform;
        float y = 0;
        built.Add(Caption(c, "Actions", y).SceneObject);
        y -= 64;
        // The 36 on each side repeats the panel's side margins from Build, so change them
        // together. With two columns this gives (1080 - 72 - 80 - 22) / 2 = 453.
        float width = (1080 - 36 * 2 - Inset * 2 - Gap * (Columns - 1)) / Columns;
        for (int i = 0; i < commands.Actions.Count; i++)
        {
            var action = commands.Actions[i];
            int column = i % (int)Columns, row = i / (int)Columns;
            // Positions are button centres, hence the half width and half height. Action 3 falls
            // in column 1, row 1, at x = 40 + 475 + 226.5 = 741.5.
            var pos = new Vector2(Inset + column * (width + Gap) + width / 2, y - row * (ButtonHeight + Gap) - ButtonHeight / 2);
            // Long names get a smaller font rather than running past the button (glyphs are about 0.56 em wide).
            float font = MathF.Min(36f, (width - 40f) / (0.56f * Math.Max(1, action.Name.Length)));
            // A 20-letter name still gets the full 36, while a 30-letter one gets 413 / 16.8,
            // about 24.6. The press looks the action up by name at that moment, so it goes through
            // RunAction's echo and exception handling.
            var b = UIBuilder.Button(c, action.Name, new Vector2(0, 1), pos, new Vector2(width, ButtonHeight), Color.FromHex("#2B3350"), action.Name, font, Color.White,
                () => commands.RunAction(action.Name), 26);
            built.Add(b.Button.SceneObject);
            actionButtons.Add(b.Button);
        }
        if (commands.Actions.Count == 0)
        {
            built.Add(UIBuilder.Label(UIBuilder.Rect(c, "No Actions", new Vector2(0, 1), new Vector2(1, 1), new Vector2(Inset, y), new Vector2(-2 * Inset, 60), new Vector2(0, 1)),
                "None registered", 32, new Color(1, 1, 1, 0.4f), TextAnchor.MiddleLeft).SceneObject);
            y -= 80;
        }
        else y -= MathF.Ceiling(commands.Actions.Count / Columns) * (ButtonHeight + Gap) + 20;

        if (commands.Variables.Count > 0)
        {
            built.Add(Caption(c, "Variables  (tap to edit)", y).SceneObject);
            y -= 64;
            foreach (var variable in commands.Variables)
            {
                // 504 is the middle of the 1008-wide panel, and 46 is half the row's height of 92.
                var pos = new Vector2(540 - 36, y - 46);
                // The trailing blank lets the user type the value straight away; submitted without
                // one, the line is trimmed and Execute prints the current value instead.
                var b = UIBuilder.Button(c, variable.Name, new Vector2(0, 1), pos, new Vector2(1080 - 72 - 2 * Inset, 92), Color.FromHex("#1E2438"), "", 36, Color.FromHex("#9FD3FF"),
                    () => window.SetCommandLine(variable.Name + " "), 22);
                b.Label.Alignment = TextAnchor.MiddleLeft;
                b.Label.RectTransform.Stretch(30, 0, 30, 0);
                b.Label.Value = VariableText(variable);
                built.Add(b.Button.SceneObject);
                variableRows.Add((b.Button, b.Label, variable));
                y -= 92 + Gap;
            }
        }
    }

    private static Text Caption(Transform parent, string caption, float y) =>
        UIBuilder.Label(UIBuilder.Rect(parent, "Caption", new Vector2(0, 1), new Vector2(1, 1), new Vector2(Inset, y), new Vector2(-2 * Inset, 56), new Vector2(0, 1)),
            caption, 32, Color.FromHex("#8FA3C7"), TextAnchor.MiddleLeft);

    /// <summary>
    /// A getter that throws has its message shown in place of the value, so one failing variable
    /// does not stop the remaining rows from refreshing.
    /// </summary>
    private static string VariableText(ConsoleVariable v)
    {
        string value;
        try { value = v.Getter(); }
        catch (Exception e) { value = "<" + e.Message + ">"; }
        return v.Name + " = " + value + (v.Description.Length > 0 ? "    " + v.Description : "");
    }

    private void RefreshOutput(ConsoleCommands commands)
    {
        var lines = commands.Output;
        text.Clear();
        // Shows the tail of the output: with 200 lines kept, entries 189 to 199 are drawn, and
        // with fewer than 11 the start stays at 0.
        int first = Math.Max(0, lines.Count - OutputLines);
        for (int i = first; i < lines.Count; i++)
        {
            if (i > first) text.Append('\n');
            text.Append(lines[i]);
        }
        output.Value = lines.Count == 0 ? "Type help and press Enter to list every command." : text.ToString();
    }
}
