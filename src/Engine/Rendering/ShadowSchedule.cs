namespace Engine.Rendering;

/// <summary>
/// When the shadow map must be drawn again: every <c>interval</c> frames, and at once when the
/// camera it was fitted to changes (a new scene), its size changes, or it holds nothing yet. A kept
/// map stays right for everything standing still, since it is fitted in world space.
/// </summary>
public sealed class ShadowSchedule
{
    private object? camera;
    private int size;
    private int framesKept;
    private bool valid;

    /// <summary>Whether this frame draws the map; false means the last one is used again.</summary>
    public bool Due(object camera, int size, int interval)
    {
        if (!valid || !ReferenceEquals(camera, this.camera) || size != this.size || framesKept + 1 >= interval) return true;
        framesKept++;
        return false;
    }

    public void Drawn(object camera, int size)
    {
        this.camera = camera;
        this.size = size;
        framesKept = 0;
        valid = true;
    }

    /// <summary>The map holds nothing usable (no shadows this frame, or it could not be drawn).</summary>
    public void Forget()
    {
        valid = false;
        camera = null;
    }
}
