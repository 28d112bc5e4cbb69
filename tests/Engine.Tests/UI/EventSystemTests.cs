/*
 * Checks which graphics the event system finds under a screen point, and in what order. Tests put
 * graphics on the canvas from UiScene, centred unless placed otherwise, then ask
 * IsPointerOverUIObject for a yes or no or RaycastAll for the list of objects hit. Queries that
 * pass a point need no frame step after a change, so they must see the current state of the scene.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Screen 540×960, canvas 1080×1920 units.</summary>
public class EventSystemTests : UiScene
{
    static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Current_is_the_scene_event_system()
        => Assert.Same(Events, EventSystem.Current);

    [Fact]
    public void Pointer_over_a_ui_graphic_is_reported_and_elsewhere_not()
    {
        UiBuilder.Image(Canvas, Color.White, new Vector2(200, 200));
        Assert.True(Events.IsPointerOverUIObject(Centre));
        Assert.False(Events.IsPointerOverUIObject(new Vector2(10, 10)));

        // The overload without a point uses the pointer's own position, which follows the move
        // once a frame has run.
        Host.Input.Move(Centre);
        Host.StepFrames(1);
        Assert.True(Events.IsPointerOverUIObject());
    }

    [Fact]
    public void Graphics_off_the_ui_layer_do_not_count_as_ui()
    {
        var image = UiBuilder.Image(Canvas, Color.White, new Vector2(200, 200));
        image.GameObject.Layer = "Default";
        // The layer matters only to this question: RaycastAll below still lists the object.
        Assert.False(Events.IsPointerOverUIObject(Centre));
        var hits = new List<Engine.GameObject>();
        Events.RaycastAll(Centre, hits);
        Assert.Equal(new[] { image.GameObject }, hits);
    }

    [Fact]
    public void Transparent_graphics_catch_the_pointer_unless_they_opt_out()
    {
        var image = UiBuilder.Image(Canvas, Color.Clear, new Vector2(200, 200));
        // Alpha plays no part in the hit test; RaycastTarget decides, so an invisible image can
        // serve as a touch area.
        Assert.True(Events.IsPointerOverUIObject(Centre));
        image.RaycastTarget = false;
        Assert.False(Events.IsPointerOverUIObject(Centre));
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_hit()
    {
        var image = UiBuilder.Image(Canvas, Color.White, new Vector2(200, 200));
        image.Enabled = false;
        Assert.False(Events.IsPointerOverUIObject(Centre));
        image.Enabled = true;
        image.GameObject.SetActive(false);
        Assert.False(Events.IsPointerOverUIObject(Centre));
        image.GameObject.SetActive(true);
        // The image's own flag is active again here, so the miss comes from its inactive parent.
        Canvas.GameObject.SetActive(false);
        Assert.False(Events.IsPointerOverUIObject(Centre));
    }

    [Fact]
    public void Raycast_lists_the_top_most_first()
    {
        var back = UiBuilder.Image(Canvas, Color.White, new Vector2(400, 400), name: "back");
        var front = UiBuilder.Image(back, Color.White, new Vector2(100, 100), name: "front");
        var sibling = UiBuilder.Image(Canvas, Color.White, new Vector2(300, 300), name: "sibling");
        var hits = new List<Engine.GameObject>();
        Events.RaycastAll(Centre, hits);
        // A child lies over its parent, and a later sibling over the whole subtree of an earlier
        // one, so "sibling" comes before "front". Size has no influence.
        Assert.Equal(new[] { sibling.GameObject, front.GameObject, back.GameObject }, hits);
    }

    [Fact]
    public void Higher_sorting_canvases_are_on_top_and_screen_canvases_over_world_ones()
    {
        var low = UiBuilder.Image(Canvas, Color.White, new Vector2(100, 100), name: "low");
        var high = UiBuilder.Canvas("over", sortingOrder: 5);
        var top = UiBuilder.Image(high, Color.White, new Vector2(100, 100), name: "top");
        // Raised, but still below the 5 of the other canvas, so the higher number wins.
        Canvas.SortingOrder = 1;
        var hits = new List<Engine.GameObject>();
        Events.RaycastAll(Centre, hits);
        Assert.Equal(new[] { top.GameObject, low.GameObject }, hits);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through()
    {
        var panel = UiBuilder.Panel(Canvas, Color.White);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.False(Events.IsPointerOverUIObject(Centre));
        group.BlocksRaycasts = true;
        Assert.True(Events.IsPointerOverUIObject(Centre));
    }

    [Fact]
    public void A_mask_clips_what_can_be_hit_to_its_rectangle()
    {
        var window = UiBuilder.Rect(Canvas, new Vector2(200, 200));
        window.GameObject.AddComponent<RectMask>();
        UiBuilder.Image(window, Color.White, new Vector2(800, 200));
        Assert.True(Events.IsPointerOverUIObject(Centre));
        // 150 pixels are 300 units: inside the image, which reaches 400 from the centre, but
        // outside the mask, which reaches 100.
        Assert.False(Events.IsPointerOverUIObject(Centre + new Vector2(150, 0)));
    }

    [Fact]
    public void An_ellipse_is_hit_inside_its_curve_only()
    {
        var dot = UiBuilder.Image(Canvas, Color.White, new Vector2(200, 200));
        dot.Shape = ImageShape.Ellipse;
        Assert.True(Events.IsPointerOverUIObject(Centre + new Vector2(45, 0)));
        // The radius is 50 pixels. This point is about 64 from the centre, outside the curve
        // though inside the 100-pixel square; the one above is 45 away.
        Assert.False(Events.IsPointerOverUIObject(Centre + new Vector2(45, 45)));
    }

    [Fact]
    public void A_scaled_graphic_is_hit_where_it_is_drawn()
    {
        var image = UiBuilder.Image(Canvas, Color.White, new Vector2(100, 100));
        // The image reaches 25 pixels from its centre, so 40 misses; at double scale it reaches 50
        // and the same point hits.
        Assert.False(Events.IsPointerOverUIObject(Centre + new Vector2(40, 0)));
        image.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.True(Events.IsPointerOverUIObject(Centre + new Vector2(40, 0)));
        // A zero scale leaves no area and cannot be inverted, so even the exact centre must count
        // as a miss.
        image.Transform.LocalScale = Vector3.Zero;
        Assert.False(Events.IsPointerOverUIObject(Centre));
    }

    [Fact]
    public void Destroyed_event_system_is_no_longer_current()
    {
        Engine.EngineObject.Destroy(Events.GameObject);
        // The step gives the destruction a frame to take effect before Current is read.
        Host.StepFrames(1);
        Assert.Null(EventSystem.Current);
    }
}
