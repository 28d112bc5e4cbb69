/*
 * Checks how anchors, pivots, size deltas and canvas scaling turn into rectangles. Each test opens
 * a HeadlessHost first, since the canvas takes its screen size from it, then builds a canvas and
 * rects through UiBuilder and compares numbers worked out by hand. Rect is in canvas units with y
 * pointing up, while GetScreenRect and GetScreenPosition are in pixels. On a screen canvas the two
 * differ by ScaleFactor; on a world canvas the main camera does the mapping.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    static void AssertRect(UiRect actual, float x, float y, float w, float h)
    {
        Assert.Equal(x, actual.X, 2);
        Assert.Equal(y, actual.Y, 2);
        Assert.Equal(w, actual.Width, 2);
        Assert.Equal(h, actual.Height, 2);
    }

    /// <summary>
    /// The last row blends the width ratio 1280 / 1080 = 1.185 and the height ratio 720 / 1920 =
    /// 0.375 as the square root of their product, 0.6667. A plain average would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]     // the portrait reference, halved
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]  // match width
    [InlineData(1280, 720, 1f, 720f / 1920f)]   // match height
    [InlineData(1280, 720, 0.5f, 0.6667f)]      // geometric blend of the two
    public void Scale_factor_fits_the_reference_resolution(int width, int height, float match, float expected)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = UiBuilder.Canvas(matchWidthOrHeight: match);
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The root rect is the screen measured in canvas units, so it need not have the reference
        // shape: matching the width of 1280 × 720 gives 1080 × 607.5 units.
        AssertRect(canvas.RootRect, 0, 0, width / canvas.ScaleFactor, height / canvas.ScaleFactor);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Anchors_pivot_and_scale_factor_place_a_rect_on_the_screen(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = UiBuilder.Canvas();
        var s = canvas.ScaleFactor;
        // Canvas is 1080×1920 units at both sizes.

        var topRight = UiBuilder.Rect(canvas, new Vector2(200, 100), new Vector2(-20, -30), anchor: Vector2.One);
        // Changing the pivot keeps the anchored position, so the rect moves: now its top right
        // corner, not its centre, sits 20 left of and 30 below the canvas corner.
        topRight.Pivot = Vector2.One;
        AssertRect(topRight.Rect, 1080 - 20 - 200, 1920 - 30 - 100, 200, 100);
        AssertRect(topRight.GetScreenRect(), (1080 - 220) * s, (1920 - 130) * s, 200 * s, 100 * s);

        var band = UiBuilder.Panel(canvas, new Vector2(0, 0), new Vector2(1, 0.25f));
        // The anchors span 1080 × 480 and the size delta is added to that: 1040 × 490. The pivot
        // is in the middle, so the change is split over both sides, giving x = 20 and y = -5.
        band.SizeDelta = new Vector2(-40, 10);
        AssertRect(band.Rect, 20, -5, 1040, 490);

        // The anchor is the middle of the band's left edge, at (20, -5 + 245) = (20, 240). The
        // rect comes out in canvas units, not relative to its parent.
        var child = UiBuilder.Rect(band, new Vector2(100, 50), new Vector2(10, 0), anchor: new Vector2(0, 0.5f));
        child.Pivot = new Vector2(0, 0.5f);
        AssertRect(child.Rect, 20 + 10, -5 + 245 - 25, 100, 50);
        // The screen position is that of the pivot, here the middle of the left edge: 215 + 25 =
        // 240 units up, times the scale factor.
        Assert.Equal(new Vector2(30 * s, 215 * s + 25 * s), child.GetScreenPosition());
    }

    [Fact]
    public void Copying_a_layout_takes_anchors_position_size_and_scale()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UiBuilder.Canvas();
        var wide = UiBuilder.Rect(canvas, new Vector2(300, 40), new Vector2(5, 6), anchor: new Vector2(0.2f, 0.8f));
        wide.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var caption = UiBuilder.Rect(canvas, new Vector2(10, 10));
        caption.CopyLayoutFrom(wide);
        // Both rects have the canvas as parent, so equal layout values have to give equal rects.
        Assert.Equal(wide.Rect, caption.Rect);
        Assert.Equal(wide.Transform.LocalScale, caption.Transform.LocalScale);
    }

    [Fact]
    public void Stretch_fills_the_parent_less_an_inset()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UiBuilder.Canvas();
        var box = UiBuilder.Rect(canvas, new Vector2(400, 300));
        var fill = UiBuilder.Create(box, "fill");
        fill.Stretch(10);
        // The box is centred on a 1080 × 1920 canvas, so its lower left corner is (540 - 200, 960
        // - 150) = (340, 810). The inset comes off every side, taking 20 from the width and from
        // the height.
        AssertRect(fill.Rect, 340 + 10, 810 + 10, 380, 280);
    }

    [Fact]
    public void Size_and_position_setters_keep_the_anchors()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UiBuilder.Canvas();
        var band = UiBuilder.Panel(canvas, new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        band.Size = new Vector2(500, 80);
        // The anchors already span the full 1080 in width, so a width of 500 is stored as -580.
        // Vertically they coincide, so the height is stored as it is.
        Assert.Equal(new Vector2(500 - 1080, 80), band.SizeDelta);
        band.Position = new Vector2(540, 1000);
        // Position is the pivot in canvas units, while the anchored position counts from the
        // anchors' centre at (540, 960), which leaves (0, 40).
        Assert.Equal(new Vector2(0, 40), band.AnchoredPosition);
        Assert.Equal(new Vector2(0, 0.5f), band.AnchorMin);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_without_changing_the_layout()
    {
        // At the reference size the scale factor is 1, so pixels and canvas units have the same
        // numbers here.
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiBuilder.Canvas();
        var box = UiBuilder.Rect(canvas, new Vector2(200, 100));
        box.Pivot = new Vector2(0, 0);
        box.Transform.LocalScale = new System.Numerics.Vector3(2, 0.5f, 1);
        // The layout rect leaves the scale out; the screen rect below includes it and grows from
        // the pivot at the lower left corner.
        AssertRect(box.Rect, 540, 960, 200, 100);
        AssertRect(box.GetScreenRect(), 540, 960, 400, 50);

        var inner = UiBuilder.Rect(box, new Vector2(20, 20), anchor: new Vector2(1, 1));
        // A child inherits the scale. Its centre is on the box's top right corner, so its lower
        // left is (190, 90) in the box, which becomes (380, 45) on the screen.
        AssertRect(inner.GetScreenRect(), 540 + (200 - 10) * 2, 960 + (100 - 10) * 0.5f, 40, 10);

        box.Transform.LocalScale = System.Numerics.Vector3.One;
        box.Transform.LocalRotation = 90;
        // A positive angle turns counterclockwise: the 200 wide side now points up and the box
        // extends to the left of its pivot, over x 440 to 540.
        AssertRect(box.GetScreenRect(), 540 - 100, 960, 100, 200);
        Assert.True(box.ContainsScreenPoint(new Vector2(500, 1100)));
        // This point lies inside the box as it was before turning, so a hit test that ignored the
        // rotation would fail here.
        Assert.False(box.ContainsScreenPoint(new Vector2(600, 1000)));
    }

    [Fact]
    public void Screen_position_round_trips_through_the_canvas()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UiBuilder.Canvas();
        // Anchoring to the top left corner means the setter has to take the anchor's own position
        // off; with an anchor at (0, 0) a mistake there would not show.
        var icon = UiBuilder.Rect(canvas, new Vector2(50, 50), anchor: new Vector2(0, 1));
        icon.SetScreenPosition(new Vector2(100, 800));
        Assert.Equal(100f, icon.GetScreenPosition().X, 3);
        Assert.Equal(800f, icon.GetScreenPosition().Y, 3);
        Assert.Equal(new Vector2(200, 1600), canvas.ScreenToCanvas(new Vector2(100, 800))!.Value);
    }

    [Fact]
    public void A_world_canvas_is_sized_in_its_own_units_around_its_pivot()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UiBuilder.WorldCanvas("meter", new Vector2(300, 40));
        Assert.False(canvas.IsScreenSpace);
        Assert.Equal(1f, canvas.ScaleFactor);
        AssertRect(canvas.RootRect, -150, -20, 300, 40);
        var bar = UiBuilder.Panel(canvas);
        AssertRect(bar.Rect, -150, -20, 300, 40);
        // No camera, so nowhere on the screen.
        Assert.Null(canvas.CanvasToScreen(Vector2.Zero));
    }

    [Fact]
    public void A_world_canvas_is_placed_on_the_screen_by_the_main_camera()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = new Engine.GameObject("camera").AddComponent<Engine.Camera>();
        camera.OrthographicSize = 5f; // 96 pixels per unit
        var canvas = UiBuilder.WorldCanvas("meter", new Vector2(100, 50));
        // The view's centre (270, 480) shows the world origin, so this point lands at (270 + 96,
        // 480 + 192) = (366, 672). The 100 unit wide bar comes out 96 pixels wide, so a canvas
        // unit is a hundredth of a world unit.
        canvas.Transform.Position = new Vector3(1, 2, 0);
        var bar = UiBuilder.Panel(canvas);
        AssertRect(bar.GetScreenRect(), 270 + 96 - 48, 480 + 192 - 24, 96, 48);

        var events = UiBuilder.EventSystem();
        UiBuilder.Image(canvas, Color.White, new Vector2(100, 50));
        Assert.True(events.IsPointerOverUIObject(new Vector2(366, 672)));
        // The screen's centre is outside the image, which spans x 318 to 414. A canvas hit without
        // regard to its world position would fail here.
        Assert.False(events.IsPointerOverUIObject(new Vector2(270, 480)));
    }

    [Fact]
    public void A_nested_canvas_is_laid_out_inside_its_root()
    {
        using var host = new HeadlessHost(540, 960);
        var root = UiBuilder.Canvas();
        var holder = UiBuilder.Rect(root, new Vector2(200, 200), anchor: Vector2.Zero);
        holder.Pivot = Vector2.Zero;
        var nested = holder.GameObject.AddComponent<Canvas>();
        Assert.False(nested.IsRootCanvas);
        var inner = UiBuilder.Panel(holder);
        // The nested canvas does not start a new layout of the screen's size: the panel fills the
        // 200 × 200 holder, and its Canvas is still the root.
        AssertRect(inner.Rect, 0, 0, 200, 200);
        Assert.Same(root, inner.Canvas);
    }
}
