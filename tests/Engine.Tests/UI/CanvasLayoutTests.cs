/*
 * Checks how canvas scaling, anchors and the grid turn reference units into screen pixels. Most
 * tests build a canvas on a headless host of a given size, run a frame so that layout happens, and
 * compare the results with hand-worked positions. Anchored positions are in canvas units with Y
 * up, while ScreenRect is in pixels with Y down, so expected values are multiplied by the scale
 * and flipped.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    // Expand keeps the whole 1080 x 1920 reference area visible: portrait phone, its double, and landscape.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)]
    public void Canvas_scales_to_fit_the_reference_area(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var host = UITestScene.Host(width, height);
        var canvas = UITestScene.Canvas().GetComponent<Canvas>()!;
        host.RunFrame();

        // The scale is the smaller of width / 1080 and height / 1920. At 1280 x 720 these are
        // 1.185 and 0.375, so 0.375 wins and the canvas is 1280 / 0.375 = 3413.33 units wide.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Anchored_elements_keep_their_corner_margins_at_every_size(int width, int height)
    {
        var host = UITestScene.Host(width, height);
        var root = UITestScene.Canvas();
        var topRight = UITestScene.Rect(root, "Top Right", Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(200, 100), pivot: Vector2.One);
        var bottomBar = UITestScene.Rect(root, "Bottom Bar", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 60), new Vector2(-100, 120));
        host.RunFrame();
        // The scale is read after the frame, once the canvas has been fitted to this screen size.
        float s = root.GetComponent<Canvas>()!.ScaleFactor;

        var tr = topRight.ScreenRect;
        // The pivot is the element's own top right corner, so the -40 offset is the gap between
        // that corner and the screen's corner, in units.
        Assert.Equal(width - 40 * s, tr.X + tr.Width, 2);
        Assert.Equal(40 * s, tr.Y, 2);
        Assert.Equal(200 * s, tr.Width, 2);

        var bar = bottomBar.ScreenRect;
        // The anchors span the full width and the size of -100 is added to that span, leaving 50
        // units on each side. At 540 x 960 the scale is 0.5, so the bar starts at 25 and is 490
        // wide.
        Assert.Equal(50 * s, bar.X, 2);
        Assert.Equal(width - 100 * s, bar.Width, 2);
        Assert.Equal(height - 60 * s, bar.Center.Y, 2);
    }

    [Fact]
    public void Resizing_the_window_moves_anchored_elements_with_their_anchors()
    {
        var host = UITestScene.Host(540, 960);
        var root = UITestScene.Canvas();
        var corner = UITestScene.Rect(root, "Corner", Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(100, 100));
        host.RunFrame();
        // The new size reaches the layout in the next frame, so the checks come after a second
        // RunFrame.
        host.Screen.Width = 960;
        host.Screen.Height = 540;
        host.RunFrame();

        Assert.Equal(new Vector2(-50, -50), corner.AnchoredPosition);
        float s = root.GetComponent<Canvas>()!.ScaleFactor;
        // The scale is now 540 / 1920 = 0.28125, which puts the centre 14.06 pixels from the right
        // and top edges. The anchored position stays in units and does not change.
        Assert.Equal(960 - 50 * s, corner.ScreenRect.Center.X, 2);
        Assert.Equal(50 * s, corner.ScreenRect.Center.Y, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        UITestScene.Host();
        var root = UITestScene.Canvas();
        var panel = UITestScene.Rect(root, "Panel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(400, 400));
        // The resting position is recorded instead of assumed, because it depends on the parent's
        // size and the anchors.
        float restY = panel.Transform.LocalPosition.Y;

        panel.Transform.LocalPosition -= new Vector3(0, 1700, 0);

        // No frame runs between the move and this check: the anchored position follows the
        // transform at once, -300 - 1700 = -2000, and setting it moves the transform back.
        Assert.Equal(-2000, panel.AnchoredPosition.Y, 3);
        panel.AnchoredPosition = new Vector2(0, -300);
        Assert.Equal(restY, panel.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Copies_of_a_ui_template_keep_their_layout()
    {
        var host = UITestScene.Host();
        var root = UITestScene.Canvas();
        var original = UITestScene.Rect(root, "Item", new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, -150), new Vector2(200, 200));
        var copy = SceneObject.Instantiate(original.SceneObject, root.Transform).GetComponent<RectTransform>()!;
        host.RunFrame();

        Assert.Equal(original.AnchoredPosition, copy.AnchoredPosition);
        // The copy has the same parent as the original, so equal layout values must give the same
        // pixels.
        Assert.Equal(original.ScreenRect, copy.ScreenRect);
    }

    [Fact]
    public void Grid_lays_children_out_in_rows_and_fits_the_content_height()
    {
        var host = UITestScene.Host(1080, 1920);
        var root = UITestScene.Canvas();
        var content = UITestScene.Rect(root, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), pivot: new Vector2(0.5f, 1));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300, 200);
        grid.Spacing = new Vector2(30, 20);
        grid.Columns = 3;
        var cells = new List<RectTransform>();
        // The cells start as 1 x 1 at the centre, so the sizes and positions checked below can
        // come from nowhere but the grid.
        for (int i = 0; i < 7; i++) cells.Add(UITestScene.Rect(content.SceneObject, "Cell " + i, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.One));
        // Six of the seven cells stay active, which fills exactly two rows of three.
        cells[1].SceneObject.SetActive(false);
        host.RunFrame();

        Assert.Equal(2, grid.RowCount);
        // The content began 100 high; the grid sets it to two rows and one gap, 420.
        Assert.Equal(200 * 2 + 20, content.Size.Y, 3);
        // Cell 0 first in the top row, cell 2 takes the slot of the inactive cell 1, cell 4 starts the second row.
        float left = (1080 - (3 * 300 + 2 * 30)) / 2f;
        // Positions run from the content's top left corner to the cell's centre. The row is 960
        // wide, so left is 60 and cell 0 sits at 210, -100.
        Assert.Equal(new Vector2(left + 150, -100), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(left + 330 + 150, -100), cells[2].AnchoredPosition);
        // Cells 0, 2 and 3 fill the first row. The second row's centre is 200 + 20 + 100 = 320
        // down.
        Assert.Equal(new Vector2(left + 150, -320), cells[4].AnchoredPosition);
    }
}
