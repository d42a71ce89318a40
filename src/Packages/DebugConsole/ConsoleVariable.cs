namespace Packages.DebugConsole;

/// <summary>
/// A named value the console shows and sets ("level 7"). The setter gets the text typed after
/// the name and returns an error message, or null when the value was taken.
/// </summary>
public sealed record ConsoleVariable(string Name, string Description, Func<string> Getter, Func<string, string?> Setter);
