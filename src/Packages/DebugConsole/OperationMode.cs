namespace Packages.DebugConsole;

/// <summary>What the frame-rate counter does: nothing, measure without showing, or measure and show.</summary>
public enum OperationMode
{
    Disabled = 0,
    Background = 1,
    Normal = 2,
}
