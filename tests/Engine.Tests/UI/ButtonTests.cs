/*
 * Drives a button with simulated pointer input, frame by frame, and counts its clicks. The base
 * class UiScene supplies Host, Canvas and Tap; the constructor adds a button whose first listener
 * adds 1 to clicks. Press, Move and Release take effect when a frame is stepped, so each is
 * followed by StepFrames. Tap presses at its first point and releases at the second, or at the
 * first if only one is given.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Screen 540×960, canvas 1080×1920 units: canvas units are half a pixel.</summary>
public class ButtonTests : UiScene
{
    /// <summary>
    /// The button's 200×100 units are 100×50 pixels, so it spans x 220 to 320 and y 455 to 505.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);
    static readonly Vector2 Outside = new(270, 100);

    int clicks;
    readonly Button button;

    public ButtonTests()
    {
        button = UiBuilder.Button(Canvas, "Play", () => clicks++, new Vector2(200, 100));
        Host.StepFrames(1);
    }

    [Fact]
    public void Down_and_up_over_the_button_clicks_once()
    {
        Tap(Centre);
        Assert.Equal(1, clicks);
        // Further frames without input must not repeat the click.
        Host.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Down_over_it_and_up_elsewhere_does_not_click()
    {
        Tap(Centre, Outside);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Down_elsewhere_and_up_over_it_does_not_click()
    {
        Tap(Outside, Centre);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Leaving_and_coming_back_while_held_still_clicks()
    {
        Host.Input.Press(Centre);
        Host.StepFrames(1);
        Assert.True(button.IsPressed);
        Host.Input.Move(Outside);
        Host.StepFrames(1);
        Assert.False(button.IsPressed);
        // Comes back 20 pixels off the centre, still within the half width of 50. Only the press
        // and release places matter, not the path between.
        Host.Input.Move(Centre + new Vector2(20, 0));
        Host.StepFrames(1);
        Host.Input.Release();
        Host.StepFrames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_on_the_label_reaches_the_button()
    {
        var label = button.Transform.Find("Label")!.GetComponent<Text>()!;
        // Makes the label itself the thing that is hit, so the press has to pass up to the button
        // above it in the tree.
        label.RaycastTarget = true;
        Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Something_drawn_over_the_button_takes_the_press()
    {
        // Covers 25×25 pixels around the centre. A tap 40 pixels to the right misses it but still
        // lands on the button.
        UiBuilder.Image(Canvas, Color.Black, new Vector2(50, 50));
        Tap(Centre);
        Assert.Equal(0, clicks);
        Tap(Centre + new Vector2(40, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_neither_clicks_nor_looks_pressed()
    {
        button.Interactable = false;
        Host.StepFrames(1);
        Assert.Equal(button.DisabledColor, ((Graphic)button.TargetGraphic!).tint);
        Tap(Centre);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_its_buttons()
    {
        // The group sits on the canvas, so its setting has to reach the button from an ancestor.
        var group = Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(Centre);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressed_colour_tints_the_target_while_held()
    {
        Host.Input.Press(Centre);
        Host.StepFrames(1);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.tint);
        Host.Input.Release();
        Host.StepFrames(1);
        Assert.Equal(button.NormalColor, button.TargetGraphic!.tint);
    }

    [Fact]
    public void Sprite_swap_shows_the_pressed_picture_while_held()
    {
        var normal = new Engine.Sprite(4, 4) { Name = "up" };
        var down = new Engine.Sprite(4, 4) { Name = "down" };
        button.NormalSprite = normal;
        button.PressedSprite = down;
        var image = (Image)button.TargetGraphic!;
        Host.StepFrames(1);
        Assert.Same(normal, image.ActiveSprite);
        Host.Input.Press(Centre);
        Host.StepFrames(1);
        Assert.Same(down, image.ActiveSprite);
        Host.Input.Release();
        Host.StepFrames(1);
        Assert.Same(normal, image.ActiveSprite);
        // The swap shows only in ActiveSprite; the image's own Sprite stays unset.
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void Listeners_can_be_replaced()
    {
        button.OnClick.RemoveAllListeners();
        var other = 0;
        button.OnClick.AddListener(() => other++);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(1, other);
    }

    [Fact]
    public void Remove_listener_takes_out_that_delegate_only()
    {
        Action a = () => clicks += 10;
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(a);
        // The delegate was added twice and one call removes one of them. The constructor's
        // listener and one copy remain, so Invoke adds 1 + 10 = 11.
        button.OnClick.RemoveListener(a);
        Assert.Equal(2, button.OnClick.ListenerCount);
        button.OnClick.Invoke();
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        // Stands between the constructor's listener and the next one: 1 + 100 = 101 shows that
        // both still ran.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks += 100);
        Tap(Centre);
        Assert.Equal(101, clicks);
    }

    [Fact]
    public void A_listener_may_change_the_listeners_while_the_click_runs()
    {
        // Clears the list in mid-click, yet the listener after it still runs, giving 1 + 100. A
        // click works through the listeners it started with, and the removal counts from the next
        // one.
        button.OnClick.AddListener(() => button.OnClick.RemoveAllListeners());
        button.OnClick.AddListener(() => clicks += 100);
        Tap(Centre);
        Assert.Equal(101, clicks);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        var copy = Engine.EngineObject.Instantiate(button, Canvas.Transform);
        Assert.NotSame(button.OnClick, copy.OnClick);
        Assert.Equal(1, copy.OnClick.ListenerCount);
        var copyClicks = 0;
        // The copied listener still adds to this test's clicks, so it is replaced to tell the two
        // buttons apart.
        copy.OnClick.RemoveAllListeners();
        copy.OnClick.AddListener(() => copyClicks++);
        Assert.Equal(1, button.OnClick.ListenerCount);
        // 400 units down is 200 pixels, which puts the copy under the second tap at y 280.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -400);
        Host.StepFrames(1);

        Tap(Centre);
        Tap(Centre - new Vector2(0, 200));
        Assert.Equal(1, clicks);
        Assert.Equal(1, copyClicks);
    }

    [Fact]
    public void A_copy_calls_listeners_of_its_own_tree_on_the_copies()
    {
        var template = Engine.GameObject.CreateTemplate("row");
        var counter = template.AddComponent<ClickCounter>();
        var templateButton = UiBuilder.Button(template, "+", null, new Vector2(100, 100));
        // The delegate's target is a component inside the tree being copied. Instantiate must
        // point the copied listener at the copy's counter, or clicks on the copy would count on
        // the template.
        templateButton.OnClick.AddListener(counter.Count);

        var copy = Engine.EngineObject.Instantiate(template, Canvas.Transform);
        copy.GetComponentInChildren<Button>()!.OnClick.Invoke();
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count_);
        Assert.Equal(0, counter.Count_);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var changes = new List<bool>();
        // The offset of 600 units is 300 pixels, so the toggle's centre is at y 480 + 300 = 780,
        // where the taps go.
        var toggle = UiBuilder.Toggle(Canvas, false, changes.Add, new Vector2(80, 80), new Vector2(0, 600));
        Host.StepFrames(1);
        Assert.False(toggle.Checkmark!.Enabled);
        Tap(new Vector2(270, 780));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        Tap(new Vector2(270, 780));
        Assert.Equal(new[] { true, false }, changes);
    }
}

/// <summary>
/// Keeps its count per instance, so a test can see whether the template's or the copy's listener
/// was called.
/// </summary>
public sealed class ClickCounter : Engine.Behaviour
{
    public int Count_;
    public void Count() => Count_++;
}
