namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>The whole reference area always fits: the canvas grows along the window's longer side.</summary>
    Expand,
    /// <summary>The reference area always covers the window: the canvas is cut along one side.</summary>
    Shrink,
    /// <summary>Scales between fitting the width (0) and the height (1).</summary>
    MatchWidthOrHeight,
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}
