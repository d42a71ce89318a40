namespace Packages.DebugConsole;

/// <summary>A named command of the console: a button in the overlay and a word on its command line.</summary>
public sealed record ConsoleAction(string Name, string Description, Action Callback);
