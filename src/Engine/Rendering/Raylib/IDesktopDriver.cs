namespace Engine.Rendering.Raylib;

/// <summary>
/// Drives a desktop window from inside the program (drills, tools): it may resize, minimise and
/// restore the window and take screenshots, as a person at the desktop would.
/// </summary>
public interface IDesktopDriver
{
    /// <summary>Once every pass of the loop before its frame, also while the window is minimised and no frame runs.</summary>
    void BeforeFrame(DesktopHost host);

    /// <summary>After a frame was drawn and before it is shown: <see cref="DesktopHost.CaptureScreenshot"/> works here.</summary>
    void AfterDraw(DesktopHost host);
}
