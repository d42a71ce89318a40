namespace Engine.Rendering;

public enum SurfaceType
{
    Opaque,
    /// <summary>Alpha-blended, drawn after every opaque object, far to near.</summary>
    Transparent,
}
