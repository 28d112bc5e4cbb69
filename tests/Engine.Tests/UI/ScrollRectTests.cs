/*
 * Drives a ScrollRect with simulated pointer input and checks where its content ends up. The
 * constructor builds a scroll view with one button in it, and the tests then drag, tap or set the
 * normalized position. One pixel is two canvas units, so a 100 pixel drag moves the content by
 * 200. The content can travel 1000 - 400 = 600 units: AnchoredPosition.Y runs from 0 at the top to
 * 600 at the bottom, while VerticalNormalizedPosition runs from 1 down to 0.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 600×400-unit scroll view (300×200 px) in the middle of a 540×960 screen, content 1000 units tall.</summary>
public class ScrollRectTests : UiScene
{
    static readonly Vector2 Centre = new(270, 480);
    readonly ScrollRect scroll;
    readonly RectTransform content;
    int clicks;

    public ScrollRectTests()
    {
        scroll = UiBuilder.ScrollView(Canvas, new Vector2(600, 400));
        content = scroll.Content!;
        content.SizeDelta = new Vector2(0, 1000);
        var item = UiBuilder.Button(content, "item", () => clicks++, new Vector2(500, 100), new Vector2(0, -200), name: "item");
        // The content's top is at 1160 units, so the item's centre is at 960 units, or 480 pixels.
        // A press at Centre therefore starts on the button.
        item.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f, 1f)); // 200 units below the top: the screen's centre

        Host.StepFrames(1);
    }

    [Fact]
    public void Starts_at_the_top()
    {
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The view's centre is at 960 units and half its height is 200, so the content's top edge
        // meets the top of the view.
        Assert.Equal(960f + 200f, content.Rect.YMax, 3);
    }

    [Fact]
    public void Dragging_up_scrolls_the_content_up_and_cancels_the_click()
    {
        // With inertia on, the content would glide on after the release and the exact position
        // below would not hold.
        scroll.Inertia = false;
        Drag(Centre, Centre + new Vector2(0, 100));
        Assert.Equal(0, clicks);
        Assert.Equal(200f, content.AnchoredPosition.Y, 2); // 100 px is 200 units
        Assert.Equal(1f - 200f / 600f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_small_wobble_is_still_a_click()
    {
        Host.Input.Press(Centre);
        Host.StepFrames(1);
        // Four pixels have to stay under the drag threshold, so the press still counts as a click
        // and the content does not move.
        Host.Input.Move(Centre + new Vector2(0, 4));
        Host.StepFrames(1);
        Host.Input.Release();
        Host.StepFrames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Scrolling_is_clamped_at_both_ends()
    {
        scroll.Inertia = false;
        // Pulling down while already at the top has nowhere to go.
        Drag(Centre, Centre + new Vector2(0, -150));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        // The drag starts 90 pixels low and ends 95 high to stay within the 200 pixel view. It is
        // 185 pixels, or 370 units; the second one would reach 740 and stops at 600.
        Drag(Centre + new Vector2(0, -90), Centre + new Vector2(0, 95));
        Assert.Equal(370f, content.AnchoredPosition.Y, 2);
        Drag(Centre + new Vector2(0, -90), Centre + new Vector2(0, 95));
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_horizontal_drag_does_not_move_a_vertical_list()
    {
        scroll.Inertia = false;
        Drag(Centre, Centre + new Vector2(100, 0));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        // The pointer moved far enough to be a drag, so the click is cancelled although the
        // content stayed where it was.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void After_a_fling_the_content_glides_on_and_stops()
    {
        // Inertia stays on here, and few steps make the drag fast enough to leave a speed at
        // release.
        Drag(Centre, Centre + new Vector2(0, 60), steps: 3);
        var released = content.AnchoredPosition.Y;
        Host.StepFrames(5);
        var gliding = content.AnchoredPosition.Y;
        Assert.True(gliding > released);
        Host.StepFrames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The content may not fall back behind its earlier position or glide past the end of its
        // range.
        Assert.InRange(content.AnchoredPosition.Y, gliding, 600f);
    }

    [Fact]
    public void Normalized_position_moves_the_content_within_its_range()
    {
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        // Out of range values are clamped, so 7 acts as 1, the top.
        scroll.VerticalNormalizedPosition = 7f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // Each assignment moved the content, and each has to raise one event.
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void Content_clipped_by_the_viewport_cannot_be_clicked()
    {
        // The item sits 200 units below the top; scrolled up by 500 it is above the viewport.
        scroll.VerticalNormalizedPosition = 1f - 500f / 600f;
        Host.StepFrames(1);
        var itemScreen = content.Transform.Find("item")!.GetComponent<RectTransform>()!.GetScreenPosition();
        Assert.True(itemScreen.Y > 580);
        // The item is 250 pixels higher than at the start, at y = 730, while the view ends at 580.
        // The tap hits its rect but not its visible part.
        Tap(itemScreen);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Content_no_taller_than_the_view_does_not_scroll()
    {
        // The content is 300 tall in a 400 tall view, so there is no range to scroll and the drag
        // has no effect.
        content.SizeDelta = new Vector2(0, 300);
        scroll.Inertia = false;
        Drag(Centre, Centre + new Vector2(0, 100));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void A_layout_group_stacks_rows_and_fits_the_content()
    {
        var list = UiBuilder.ScrollView(Canvas, new Vector2(600, 400), new Vector2(0, 600));
        var layout = list.Content!.GameObject.AddComponent<LayoutGroup>();
        layout.Spacing = 10;
        layout.PaddingTop = 20;
        layout.PaddingBottom = 5;
        layout.FitContent = true;
        // ToList creates the rows at once. Select alone is lazy, and Rebuild would find no
        // children to stack.
        var rows = Enumerable.Range(0, 3).Select(i => UiBuilder.Rect(list.Content, new Vector2(100, 50), name: $"row{i}")).ToList();
        layout.Rebuild();

        // The fitted height is 20 + 150 + 20 + 5 = 195: spacing goes between the rows, not after
        // the last one.
        Assert.Equal(20 + 3 * 50 + 2 * 10 + 5, list.Content.Rect.Height, 3);
        var top = list.Content.Rect.YMax;
        Assert.Equal(top - 20, rows[0].Rect.YMax, 3);
        Assert.Equal(top - 20 - 60, rows[1].Rect.YMax, 3);
        // The rows were made 100 wide, so this shows that the group widens them to the content.
        Assert.Equal(list.Content.Rect.Width, rows[2].Rect.Width, 3);
    }
}
