using Engine.Input;

namespace Packages.DebugConsole;

/// <summary>
/// The in-game debug console: hidden until shown (by the corner double tap of the framework or by
/// <see cref="openKey"/> on a desktop), it lists the run's actions and variables and takes a typed
/// command line. Escape hides it. One console serves a run; it survives scene loads.
/// </summary>
public sealed class ConsoleWindow : Behaviour, IUpdate
{
    public const int MaxCommandLength = 120;

    [Designer] public Key openKey = Key.BackQuote;

    private readonly System.Text.StringBuilder commandLine = new(MaxCommandLength);

    /// <summary>The run's console, or null when the build has none.</summary>
    public static ConsoleWindow? Current => Runtime.HasCurrent ? Runtime.Current.GetService<ConsoleWindow>() : null;

    /// <summary>Registers an action with the run's console (kept even if no console is ever shown).</summary>
    public static void AddAction(string name, string description, Action callback) =>
        ConsoleCommands.Of(Runtime.Current).AddAction(name, description, callback);

    public static void AddVariable(string name, string description, Func<string> getter, Func<string, string?> setter) =>
        ConsoleCommands.Of(Runtime.Current).AddVariable(name, description, getter, setter);

    public bool IsVisible { get; private set; }
    public ConsoleCommands Commands { get; private set; } = null!;

    /// <summary>What has been typed on the command line so far.</summary>
    public string CommandLine => commandLine.ToString();
    public int CommandLineVersion { get; private set; }

    public event Action<bool>? VisibilityChanged;

    /// <summary>What the console draws while open.</summary>
    public ConsoleView? View { get; private set; }

    protected override void Awake()
    {
        var runtime = SceneObject.Runtime;
        var existing = runtime.GetService<ConsoleWindow>();
        if (existing is not null && existing != this && existing.IsAlive)
        {
            Log.Warning("A second debug console was created; it is removed.");
            SceneObject.Destroy(SceneObject);
            return;
        }
        runtime.SetService(this);
        Commands = ConsoleCommands.Of(runtime);
        SceneObject.DontDestroyOnLoad(SceneObject);
        View = ConsoleView.Create(this);
    }

    public void Show() => SetVisible(true);
    public void Hide() => SetVisible(false);
    public void Toggle() => SetVisible(!IsVisible);

    /// <summary>Replaces the command line (a variable's name put there for editing), cut to <see cref="MaxCommandLength"/>.</summary>
    public void SetCommandLine(string line)
    {
        line ??= "";
        commandLine.Clear();
        commandLine.Append(line.AsSpan(0, Math.Min(line.Length, MaxCommandLength)));
        CommandLineVersion++;
    }

    /// <summary>Runs what was typed and clears the line.</summary>
    public bool Submit()
    {
        string line = commandLine.ToString();
        commandLine.Clear();
        CommandLineVersion++;
        return Commands.Execute(line);
    }

    public void Update()
    {
        var input = GameInput.State;
        if (openKey != Key.None && input.GetKeyDown(openKey))
        {
            input.Consume(openKey);
            Toggle();
            return;
        }
        if (!IsVisible) return;
        if (input.GetKeyDown(Key.Escape))
        {
            // Escape was the console's: the game under it must not also act on it (pause).
            input.Consume(Key.Escape);
            Hide();
            return;
        }
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            // The open key's own character must not land on the line that it just opened.
            if (c == '`' || c == '~' || char.IsControl(c) || commandLine.Length >= MaxCommandLength) continue;
            commandLine.Append(c);
            CommandLineVersion++;
        }
        if (input.GetKeyDown(Key.Backspace) && commandLine.Length > 0)
        {
            commandLine.Length--;
            CommandLineVersion++;
        }
        if (input.GetKeyDown(Key.Enter)) Submit();
    }

    private void SetVisible(bool visible)
    {
        if (IsVisible == visible) return;
        IsVisible = visible;
        if (View is { IsAlive: true } view)
        {
            view.SceneObject.SetActive(visible);
            view.MarkDirty();
        }
        VisibilityChanged?.Invoke(visible);
    }
}
