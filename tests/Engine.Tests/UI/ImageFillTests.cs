/*
 * Checks that a filled image is clipped by its fill amount without being resized. FilledBar sets
 * up one rounded 800 x 60 bar, a test sets the fill and runs a frame, and the result is read from
 * the UI draw list of the render world. Hit testing is checked apart from drawing, since an empty
 * bar must still catch presses.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageFillTests
{
    private static (HeadlessHost Host, Image Image) FilledBar()
    {
        var host = UITestScene.Host();
        host.Runtime.SetService<IRenderBackend>(new NullRenderBackend());
        var root = UITestScene.Canvas();
        var bar = UITestScene.Rect(root, "Bar", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 60));
        var image = bar.SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.CornerRadius = 30;
        return (host, image);
    }

    // The visible part is given in the quad's own 0..1 space: x from the left, y from the top.
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, false, 0.4f, 0f, 0.6f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, true, 0.4f, 0f, 0f, 1f, 0.4f)]
    [InlineData(FillMethod.Horizontal, false, 1.7f, 0f, 0f, 1f, 1f)]
    public void Fill_amount_limits_the_drawn_part(FillMethod method, bool fromEnd, float amount, float x0, float y0, float x1, float y1)
    {
        var (host, image) = FilledBar();
        image.FillMethod = method;
        image.FillFromEnd = fromEnd;
        image.FillAmount = amount;
        host.RunFrame();

        var list = RenderWorld.Of(host.Runtime).UI;
        Assert.Equal(1, list.Count);
        var cmd = list[0];
        // Vertical fill grows from the bottom and y counts from the top, so 0.4 shows 0.6 to 1;
        // from the other end it shows 0 to 0.4. The amount 1.7 counts as 1.
        Assert.Equal(new Vector4(x0, y0, x1, y1), cmd.Visible);
        // The shape keeps its full size and rounding; only the visible part changes.
        Assert.Equal(new Vector2(400, 30), cmd.Size);
        // The scale is 0.5 here, which halves the bar to 400 x 30 and the radius from 30 to 15.
        Assert.Equal(15, cmd.CornerRadius, 3);
    }

    [Fact]
    public void Empty_fill_draws_nothing_but_still_takes_presses()
    {
        var (host, image) = FilledBar();
        image.FillAmount = 0;
        host.RunFrame();

        Assert.Equal(0, RenderWorld.Of(host.Runtime).UI.Count);
        // The point lies on the centred bar, which shows that hit testing goes by the element's
        // rectangle and not by what was drawn.
        Assert.Same(image, UISystem.Of(host.Runtime).HitTest(new Vector2(270, 480)));
    }

    [Fact]
    public void Fill_amount_is_clamped_and_nan_reads_as_empty()
    {
        var (_, image) = FilledBar();
        image.FillAmount = -3;
        Assert.Equal(0, image.FillAmount);
        // NaN compares false with every limit, so an ordinary clamp would let it through; the
        // property has to turn it into 0 itself.
        image.FillAmount = float.NaN;
        Assert.Equal(0, image.FillAmount);
    }
}
