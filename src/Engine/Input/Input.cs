using System.Numerics;

namespace Engine;

/// <summary>The primary pointer (left mouse button or a touch) and the keyboard, as sampled this frame.</summary>
public static class Input
{
    static InputState State => GameRuntime.Require().Input;

    /// <summary>The pointer went down this frame.</summary>
    public static bool GetPointerDown() => State.PointerDown;
    /// <summary>The pointer is down.</summary>
    public static bool GetPointer() => State.PointerHeld;
    /// <summary>The pointer went up this frame.</summary>
    public static bool GetPointerUp() => State.PointerUp;
    /// <summary>Pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKey(Key key) => State.GetKey(key);
}

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width => GameRuntime.Require().ScreenWidth;
    public static int Height => GameRuntime.Require().ScreenHeight;
}
