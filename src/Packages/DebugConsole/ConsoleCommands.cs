namespace Packages.DebugConsole;

/// <summary>
/// The run's console actions and variables. Registration works whether or not a console exists
/// (builds without the overlay simply never show them); names are matched without regard to case.
/// </summary>
public sealed class ConsoleCommands
{
    public const int MaxOutputLines = 200;

    private readonly List<ConsoleAction> actions = new();
    private readonly List<ConsoleVariable> variables = new();
    private readonly List<string> output = new();

    public static ConsoleCommands Of(Runtime runtime)
    {
        var commands = runtime.GetService<ConsoleCommands>();
        if (commands is not null) return commands;
        commands = new ConsoleCommands();
        runtime.SetService(commands);
        return commands;
    }

    public IReadOnlyList<ConsoleAction> Actions => actions;
    public IReadOnlyList<ConsoleVariable> Variables => variables;

    /// <summary>What the console printed, oldest first, at most <see cref="MaxOutputLines"/>.</summary>
    public IReadOnlyList<string> Output => output;

    /// <summary>Bumped on every change to what the overlay shows.</summary>
    public int Version { get; private set; }

    /// <summary>Adds an action; a second action of the same name replaces the first.</summary>
    public void AddAction(string name, string description, Action callback)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(callback);
        int i = actions.FindIndex(a => Same(a.Name, name));
        var action = new ConsoleAction(name.Trim(), description ?? "", callback);
        if (i >= 0) actions[i] = action; else actions.Add(action);
        Version++;
    }

    /// <summary>Adds a variable; a second variable of the same name replaces the first.</summary>
    public void AddVariable(string name, string description, Func<string> getter, Func<string, string?> setter)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        int i = variables.FindIndex(v => Same(v.Name, name));
        var variable = new ConsoleVariable(name.Trim(), description ?? "", getter, setter);
        if (i >= 0) variables[i] = variable; else variables.Add(variable);
        Version++;
    }

    public bool RemoveAction(string name)
    {
        int removed = actions.RemoveAll(a => Same(a.Name, name));
        if (removed > 0) Version++;
        return removed > 0;
    }

    public ConsoleAction? FindAction(string name) => actions.Find(a => Same(a.Name, name));
    public ConsoleVariable? FindVariable(string name) => variables.Find(v => Same(v.Name, name));

    /// <summary>Runs an action by name; false (and a line saying so) when there is none.</summary>
    public bool RunAction(string name)
    {
        var action = FindAction(name);
        if (action is null) { Print($"No action named '{name}'."); return false; }
        Print("> " + action.Name);
        Invoke(action.Name, action.Callback);
        return true;
    }

    /// <summary>
    /// Runs a typed line: an action's name runs it; a variable's name prints it; a variable's name
    /// and a value sets it; "help" lists everything. Names may contain blanks: the longest match wins.
    /// </summary>
    public bool Execute(string line)
    {
        line = (line ?? "").Trim();
        if (line.Length == 0) return false;
        if (Same(line, "help"))
        {
            Print("Actions: " + (actions.Count == 0 ? "none" : string.Join(", ", actions.ConvertAll(a => a.Name))));
            Print("Variables: " + (variables.Count == 0 ? "none" : string.Join(", ", variables.ConvertAll(v => $"{v.Name} = {SafeGet(v)}"))));
            return true;
        }
        var action = FindAction(line);
        if (action is not null) return RunAction(action.Name);

        ConsoleVariable? best = null;
        foreach (var v in variables)
        {
            bool match = Same(line, v.Name) || line.StartsWith(v.Name + " ", StringComparison.OrdinalIgnoreCase);
            if (match && (best is null || v.Name.Length > best.Name.Length)) best = v;
        }
        if (best is null) { Print($"Unknown command '{line}'. Type help for the list."); return false; }
        string rest = line.Length > best.Name.Length ? line[best.Name.Length..].Trim() : "";
        if (rest.Length == 0) { Print($"{best.Name} = {SafeGet(best)}"); return true; }
        string? error;
        try { error = best.Setter(rest); }
        catch (Exception e) { Log.Exception(e); error = e.Message; }
        if (error is not null) { Print($"{best.Name}: {error}"); return false; }
        Print($"{best.Name} = {SafeGet(best)}");
        return true;
    }

    public void Print(string line)
    {
        output.Add(line);
        if (output.Count > MaxOutputLines) output.RemoveRange(0, output.Count - MaxOutputLines);
        Version++;
    }

    public void ClearOutput()
    {
        output.Clear();
        Version++;
    }

    private void Invoke(string name, Action callback)
    {
        // A faulty debug action must not take the game down with it.
        try { callback(); }
        catch (Exception e) { Log.Exception(e); Print($"{name} failed: {e.Message}"); }
    }

    private static string SafeGet(ConsoleVariable v)
    {
        try { return v.Getter(); }
        catch (Exception e) { return "<" + e.Message + ">"; }
    }

    private static bool Same(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);

    private static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A console command needs a name.", nameof(name));
    }
}
