using System.Numerics;

namespace Engine;

/// <summary>
/// What the input devices report for one frame, sampled once at the start of the frame. Screen positions
/// are in pixels with the origin at the bottom-left corner and y pointing up, like world space.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = (int)Key.F4 + 1;
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] wasHeld = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => held[(int)key] && !wasHeld[(int)key];
    public bool GetKeyUp(Key key) => !held[(int)key] && wasHeld[(int)key];

    /// <summary>Takes the devices' current state; edges are what changed since the last sample.</summary>
    internal void Apply(IInputSource source)
    {
        Array.Copy(held, wasHeld, KeyCount);
        for (var i = 1; i < KeyCount; i++) held[i] = source.IsKeyHeld((Key)i);
        var pointerNow = source.IsPointerHeld;
        PointerDown = pointerNow && !PointerHeld;
        PointerUp = !pointerNow && PointerHeld;
        PointerHeld = pointerNow;
        PointerPosition = source.PointerPosition;
    }
}

/// <summary>A host's devices, or a test's script.</summary>
public interface IInputSource
{
    Vector2 PointerPosition { get; }
    bool IsPointerHeld { get; }
    bool IsKeyHeld(Key key);
}

/// <summary>Input a test or an autopilot drives: set the state, then step a frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<Key> keys = new();

    public Vector2 PointerPosition { get; set; }
    public bool IsPointerHeld { get; set; }
    public bool IsKeyHeld(Key key) => keys.Contains(key);

    public void Press(Vector2 screenPosition) { PointerPosition = screenPosition; IsPointerHeld = true; }
    public void Move(Vector2 screenPosition) => PointerPosition = screenPosition;
    public void Release() => IsPointerHeld = false;
    public void Release(Vector2 screenPosition) { PointerPosition = screenPosition; IsPointerHeld = false; }
    public void HoldKey(Key key) => keys.Add(key);
    public void ReleaseKey(Key key) => keys.Remove(key);
}
