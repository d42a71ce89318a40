namespace Engine.Rendering;

public enum CameraBackground
{
    SolidColor,
    /// <summary>A vertical gradient from the sky colour at the top to the clear colour at the bottom.</summary>
    SkyGradient,
}
