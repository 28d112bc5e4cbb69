namespace Engine;

/// <summary>
/// Keeps pointer presses and releases that happen between two samples. A device that reports only its state
/// at each frame loses a click whose press and release both fall between frames (a touchpad's tap, a quick
/// click); fed the button events as they arrive, the latch reports each of them on a frame of its own, so every
/// click is seen as one frame down and one frame up, in order. Without events it simply follows the device.
/// </summary>
public sealed class PointerLatch
{
    /// <summary>Changes waiting to be reported; a burst beyond this is folded into whole clicks.</summary>
    const int MaxPendingChanges = 4;

    int pendingChanges;

    /// <summary>The state reported by the last <see cref="Sample"/>.</summary>
    public bool Held { get; private set; }

    /// <summary>The button went down (an event from the device, in arrival order).</summary>
    public void Press()
    {
        if (!HeldAfterPending) Queue();
    }

    /// <summary>The button came up.</summary>
    public void Release()
    {
        if (HeldAfterPending) Queue();
    }

    /// <summary>
    /// The state to report for this frame: the oldest change not yet reported, else the device's own state
    /// (which also mends any event that was missed, such as a release outside the window).
    /// </summary>
    public bool Sample(bool deviceHeld)
    {
        if (pendingChanges > 0)
        {
            pendingChanges--;
            Held = !Held;
        }
        else
        {
            Held = deviceHeld;
        }
        return Held;
    }

    bool HeldAfterPending => (pendingChanges & 1) == 0 ? Held : !Held;

    void Queue()
    {
        // Dropping a press and its release together keeps the reported order intact.
        pendingChanges = pendingChanges < MaxPendingChanges ? pendingChanges + 1 : pendingChanges - 1;
    }
}
