using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// An orthographic view of the world centred on its object's position, <see cref="OrthographicSize"/> world units
/// from the centre to the top edge; the width follows the screen's aspect. Rotation of the camera object is not
/// applied. Screen points are the engine's: pixels from the bottom-left corner, y up (as
/// <see cref="Input.PointerPosition"/> reports), sized by <see cref="Screen"/>. Conversions work headless too.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    static long lastSerial;
    static readonly ConditionalWeakTable<GameRuntime, List<Camera>> enabledByRuntime = new();

    float orthographicSize = 10f;
    long serial = Interlocked.Increment(ref lastSerial);
    [NotCopied] List<Camera>? registeredIn;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The view size must be positive.");
    }

    /// <summary>
    /// World renderers at or below this sorting order are the backdrop: a window draws them into an image of their
    /// own and copies it while they stay the same (see the drawing pass). Null (the default) draws all straight.
    /// </summary>
    public int? BackdropSortingOrder { get; set; }

    /// <summary>What the frame is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.07f, 0.07f, 0.1f);

    /// <summary>The first enabled camera on an object tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var runtime = GameRuntime.Current;
            if (runtime is null || !enabledByRuntime.TryGetValue(runtime, out var cameras)) return null;
            Camera? first = null;
            foreach (var camera in cameras)
            {
                if (!camera.IsActiveAndEnabled) continue;
                if (camera.CompareTag(MainCameraTag)) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>World units from the view centre to its right and top edges.</summary>
    public Vector2 HalfExtents => new(orthographicSize * Aspect, orthographicSize);

    public Vector2 ViewMin => Center - HalfExtents;
    public Vector2 ViewMax => Center + HalfExtents;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * orthographicSize);

    Vector2 Center => Transform.Position2D;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ppu = PixelsPerUnit;
        var c = Center;
        return new Vector3(c.X + (screen.X - Screen.Width * 0.5f) / ppu, c.Y + (screen.Y - Screen.Height * 0.5f) / ppu, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var c = Center;
        return new Vector3((world.X - c.X) * ppu + Screen.Width * 0.5f, (world.Y - c.Y) * ppu + Screen.Height * 0.5f, world.Z);
    }

    /// <summary>Whether a disc of world <paramref name="radius"/> around <paramref name="center"/> is at least partly in view.</summary>
    public bool IsVisible(Vector2 center, float radius)
    {
        var half = HalfExtents;
        var c = Center;
        return MathF.Abs(center.X - c.X) <= half.X + radius && MathF.Abs(center.Y - c.Y) <= half.Y + radius;
    }

    /// <summary>This camera's view of a drawing surface of the given size.</summary>
    public RenderView CreateView(int width, int height) => new(Center, orthographicSize, width, height);

    protected override void OnEnable()
    {
        var runtime = GameRuntime.Current;
        if (runtime is null || registeredIn is not null) return;
        var cameras = enabledByRuntime.GetValue(runtime, static _ => new List<Camera>());
        var at = cameras.Count;
        while (at > 0 && cameras[at - 1].serial > serial) at--;
        cameras.Insert(at, this);
        registeredIn = cameras;
    }

    protected override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        serial = Interlocked.Increment(ref lastSerial);
        registeredIn = null;
    }
}
