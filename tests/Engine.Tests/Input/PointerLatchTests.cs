/*
 * Checks that PointerLatch keeps button events that fall between two samples, both through a UI
 * button and on the latch alone. The device records presses and releases as they come, and its
 * Sample turns them into the one held state that the host reads in the next frame. A test
 * therefore has to call Sample before each StepFrames, or the host sees the old state again.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>A device that reports its state once a frame, with its button events latched in between.</summary>
public class PointerLatchTests : UiScene
{
    /// <summary>
    /// The pointer rests here throughout, so the button must lie under this point for clicks to
    /// count.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);

    readonly LatchedDevice device = new();
    int clicks;

    public PointerLatchTests()
    {
        UiBuilder.Button(Canvas, "Play", () => clicks++, new Vector2(200, 100));
        Host.InputOverride = device;
        device.Position = Centre;
        // One frame with the button released gives each test a settled starting state.
        Host.StepFrames(1);
    }

    [Fact]
    public void A_click_inside_one_frame_is_one_frame_down_then_one_up_and_clicks_once()
    {
        device.Click();
        var downs = 0;
        var ups = 0;
        var held = new List<bool>();
        // The first frame reports the press and the second the release; two more show that nothing
        // is repeated.
        for (var i = 0; i < 4; i++)
        {
            device.Sample();
            Host.StepFrames(1);
            if (Engine.Input.GetPointerDown()) downs++;
            if (Engine.Input.GetPointerUp()) ups++;
            held.Add(Engine.Input.GetPointer());
        }
        Assert.Equal(new[] { true, false, false, false }, held);
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_clicks_between_the_same_two_frames_click_twice_in_order()
    {
        device.Click();
        device.Click();
        var held = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            device.Sample();
            Host.StepFrames(1);
            held.Add(Engine.Input.GetPointer());
        }
        // Two clicks are four changes, reported one per frame. Merging them would lose the second
        // click.
        Assert.Equal(new[] { true, false, true, false, false, false }, held);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_held_press_follows_the_device_and_clicks_on_release()
    {
        device.Press();
        for (var i = 0; i < 3; i++) { device.Sample(); Host.StepFrames(1); Assert.True(Engine.Input.GetPointer()); }
        // Holding must not click; the click belongs to the release.
        Assert.Equal(0, clicks);
        device.Release();
        device.Sample();
        Host.StepFrames(1);
        Assert.True(Engine.Input.GetPointerUp());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_events_the_state_alone_is_reported_and_a_missed_release_mends()
    {
        var latch = new PointerLatch();
        Assert.True(latch.Sample(true));
        // The release happened where no event reached us (outside the window).
        Assert.False(latch.Sample(false));
        // A second press with no release in between must not put a gap into the held state.
        latch.Press();
        latch.Press();
        Assert.True(latch.Sample(true));
        Assert.True(latch.Sample(true));
    }

    [Fact]
    public void A_burst_of_clicks_is_folded_into_whole_clicks_without_lagging_behind()
    {
        var latch = new PointerLatch();
        for (var i = 0; i < 20; i++) { latch.Press(); latch.Release(); }
        var reported = new List<bool>();
        for (var i = 0; i < 6; i++) reported.Add(latch.Sample(false));
        // Replaying all 20 clicks would take 40 samples. The latch reports two whole clicks and is
        // level with the device from the fourth sample on.
        Assert.Equal(new[] { true, false, true, false, false, false }, reported);
    }

    /// <summary>A mouse whose button state the host sees only at sampling time, its events through a latch.</summary>
    sealed class LatchedDevice : IInputSource
    {
        readonly PointerLatch latch = new();
        /// <summary>
        /// The state at this moment, which the latch falls back on once its events are used up.
        /// After a Click it is already false, yet the next Sample still reports true.
        /// </summary>
        bool deviceHeld;

        public Vector2 Position;
        public Vector2 PointerPosition => Position;
        /// <summary>
        /// Changes only in Sample, so it holds steady through a frame.
        /// </summary>
        public bool IsPointerHeld { get; private set; }
        public bool IsKeyHeld(Key key) => false;

        public void Press() { deviceHeld = true; latch.Press(); }
        public void Release() { deviceHeld = false; latch.Release(); }
        public void Click() { Press(); Release(); }
        public void Sample() => IsPointerHeld = latch.Sample(deviceHeld);
    }
}
