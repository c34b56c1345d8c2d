/*
 * Checks how canvas units become window pixels: anchored rectangles, canvas scale, draw order and
 * placing by screen position. The canvas takes the scale at which its 1080 × 1920 reference fits
 * the window, and a rectangle's size and offsets are multiplied by it and by any parent's scale.
 * Canvas.Layout gathers the visible graphics in draw order with their rectangles, while
 * GetScreenRect answers without it.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.ScreenUI;

public class LayoutTests
{
    /// <summary>
    /// Window size, element, then x, y, width and height in pixels from the bottom-left corner, y
    /// upwards. For "top" at 540 × 960: 600 × 120 units give 300 × 60, x is (540 - 300) / 2 = 120,
    /// and the top edge is 960 - 40 = 920, so y is 860.
    /// </summary>
    public static TheoryData<int, int, string, float, float, float, float> Cases => new()
    {
        // Reference aspect: scale 0.5, canvas 1080 × 1920.
        { 540, 960, "top", 120, 860, 300, 60 },
        { 540, 960, "fill", 10, 10, 520, 940 },
        { 540, 960, "corner", 420, 20, 100, 50 },
        { 540, 960, "nested", 75, 550, 50, 25 },
        { 540, 960, "scaled", -130, 280, 800, 400 },
        { 540, 960, "scaledChild", -120, 620, 100, 50 },
        // Same aspect, twice the pixels: everything doubles.
        { 1080, 1920, "top", 240, 1720, 600, 120 },
        { 1080, 1920, "corner", 840, 40, 200, 100 },
        // Wider window: height decides (0.5), the canvas is 2000 units wide.
        { 1000, 960, "top", 350, 860, 300, 60 },
        { 1000, 960, "fill", 10, 10, 980, 940 },
        { 1000, 960, "corner", 880, 20, 100, 50 },
        // Taller window: width decides (0.5), the canvas is 2400 units tall.
        { 540, 1200, "top", 120, 1100, 300, 60 },
        { 540, 1200, "nested", 75, 670, 50, 25 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_resolve_to_window_pixels(int width, int height, string element, float x, float y, float w, float h)
    {
        using var host = HeadlessHost.WithScene(_ => { }, new WorldOptions { RethrowExceptions = true, ScreenWidth = width, ScreenHeight = height });
        var canvas = UI.Canvas();
        var c = canvas.Transform;
        var objects = new System.Collections.Generic.Dictionary<string, SceneObject>
        {
            ["top"] = UI.Panel(c, "Top", UILayout.Top(0, -80, 600, 120), Color.White),
            ["fill"] = UI.Panel(c, "Fill", UILayout.Fill(20), Color.White),
            ["corner"] = UI.Panel(c, "Corner", UILayout.BottomRight(-40, 40, 200, 100), Color.White),
        };
        var box = UI.Panel(c, "Box", UILayout.Center(0, 0, 800, 400));
        // Placed from the box's top-left corner, not the canvas's: at 540 × 960 the box covers
        // (70..470, 380..580), so x is 70 + 5 = 75 and y is 580 - 5 - 25 = 550.
        objects["nested"] = UI.Panel(box.Transform, "Nested", UILayout.TopLeft(10, -10, 100, 50), Color.White);
        var scaled = UI.Panel(c, "Scaled", UILayout.Center(0, 0, 800, 400), Color.White);
        // Scaling grows the panel about its centre, to 800 × 400 pixels from x 270 - 400 = -130.
        // Its child inherits the factor, offsets included: x is -130 + 10 = -120.
        scaled.Transform.LocalScale = new Vector3(2, 2, 1);
        objects["scaled"] = scaled;
        objects["scaledChild"] = UI.Panel(scaled.Transform, "Child", UILayout.TopLeft(10, -10, 100, 50), Color.White);

        var o = objects[element];
        var expected = new ScreenRect(x, y, w, h);
        // Read before Layout has been called here, so the rectangle must resolve on its own; the
        // value Layout stores in the graphic must then agree.
        AssertRect(expected, o.GetComponent<RectTransform>()!.GetScreenRect());

        canvas.Layout();
        AssertRect(expected, o.GetComponent<UIImage>()!.ScreenRect);
        Assert.Contains(o.GetComponent<UIImage>()!, canvas.Graphics);
    }

    [Fact]
    public void Canvas_scale_fits_the_reference_inside_the_window()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var canvas = UI.Canvas();
        Assert.Equal(0.5f, canvas.Scale);
        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
        host.World.Screen.Resize(1920, 1080);
        // The smaller ratio wins: 1920 / 1080 is about 1.78 and 1080 / 1920 is 0.5625, so the
        // canvas becomes 1920 / 0.5625, about 3413 units wide.
        Assert.Equal(1080f / 1920f, canvas.Scale, 5);
        Assert.Equal(1920f / (1080f / 1920f), canvas.Size.X, 2);
    }

    [Fact]
    public void Draw_order_is_parents_first_then_children_in_order_skipping_hidden_objects()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var canvas = UI.Canvas();
        var back = UI.Panel(canvas.Transform, "Back", UILayout.Fill(), Color.Black);
        var label = UI.Text(back.Transform, "Label", "hi", UILayout.Fill());
        var hidden = UI.Panel(canvas.Transform, "Hidden", UILayout.Fill(), Color.Red);
        var front = UI.Image(canvas.Transform, "Front", UILayout.Fill(), Color.White);
        hidden.SetActive(false);
        // The other way to hide: the object stays active and only its graphic is off, yet it must
        // drop out of the list as well.
        front.Enabled = false;

        canvas.Layout();
        Assert.Equal(new UIGraphic[] { back.GetComponent<UIImage>()!, label }, canvas.Graphics);
    }

    [Fact]
    public void Setting_the_screen_position_places_the_pivot_under_a_scaled_parent()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var canvas = UI.Canvas();
        var parent = UI.Panel(canvas.Transform, "Holder", UILayout.Center(100, 50, 400, 400));
        parent.Transform.LocalScale = new Vector3(1.5f);
        var cash = UI.Text(parent.Transform, "Cash", "+10", UILayout.Center(0, 0, 100, 40)).GetComponent<RectTransform>()!;

        // The setter has to undo the parent's offset and both scales, 0.5 for the canvas and 1.5
        // for the parent, to find the local position.
        cash.ScreenPosition = new Vector2(100, 700);
        Assert.Equal(100f, cash.ScreenPosition.X, 3);
        Assert.Equal(700f, cash.ScreenPosition.Y, 3);
        var r = cash.GetScreenRect();
        Assert.True(Vector2.Distance(new Vector2(100, 700), r.Center) < 1e-3f, $"centre {r.Center}");
        // 100 units × 0.5 × 1.5 = 75 pixels: moving the text must not change its size.
        Assert.Equal(100 * 0.5f * 1.5f, r.Width, 3);
    }

    /// <summary>
    /// Allows a thousandth of a pixel on each side, since the scaled floats need not be exact, and
    /// prints both rectangles on failure.
    /// </summary>
    private static void AssertRect(ScreenRect e, ScreenRect a)
    {
        Assert.True(System.MathF.Abs(e.X - a.X) < 1e-3f && System.MathF.Abs(e.Y - a.Y) < 1e-3f
            && System.MathF.Abs(e.Width - a.Width) < 1e-3f && System.MathF.Abs(e.Height - a.Height) < 1e-3f,
            $"expected {e}, got {a}");
    }
}
