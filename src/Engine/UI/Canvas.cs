using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Covers the screen and is drawn over the world.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat panel placed in the world by the canvas object's transform, drawn with the world.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree: lays out its descendants' <see cref="RectTransform"/>s and draws their graphics,
/// parents before children and siblings in order, so later ones are on top. Canvases draw in
/// <see cref="Renderer.SortingOrder"/>. A canvas inside another one is laid out and drawn as part of its root.
///
/// A screen-space canvas measures the screen in canvas units: the screen is scaled so that
/// <see cref="ReferenceResolution"/> fits, matching the width (0), the height (1) or a blend of both
/// (<see cref="MatchWidthOrHeight"/>). A world-space canvas's size is its own <see cref="RectTransform.SizeDelta"/>
/// in canvas units, centred on its pivot at the object's position, one canvas unit being
/// <see cref="WorldUnitsPerCanvasUnit"/> world units.
/// </summary>
public sealed class Canvas : Renderer
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public float MatchWidthOrHeight = 0.5f;
    public float WorldUnitsPerCanvasUnit = 0.01f;

    static readonly ConditionalWeakTable<GameRuntime, List<Canvas>> enabledByRuntime = new();
    [NotCopied] List<Canvas>? registeredIn;

    /// <summary>The active, enabled canvases of a game, in no particular order (the event system's raycasts start here).</summary>
    internal static List<Canvas>? EnabledIn(GameRuntime runtime)
        => enabledByRuntime.TryGetValue(runtime, out var list) ? list : null;

    protected override void OnEnable()
    {
        var runtime = GameRuntime.Current;
        if (runtime is null || registeredIn is not null) return;
        registeredIn = enabledByRuntime.GetValue(runtime, static _ => new List<Canvas>());
        registeredIn.Add(this);
    }

    protected override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        registeredIn = null;
    }

    public override bool IsScreenSpace => RenderMode == RenderMode.ScreenSpaceOverlay;

    internal override bool IsRecordable => true;

    /// <summary>Screen pixels per canvas unit (screen-space canvases; 1 in world space).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var screen = ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
            var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>Size of the running game's screen in pixels (the reference resolution when nothing runs).</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var runtime = GameRuntime.Current;
            return runtime is null ? new Vector2(1080f, 1920f) : new Vector2(runtime.ScreenWidth, runtime.ScreenHeight);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units: the whole screen, or the world panel around its pivot.</summary>
    public UiRect RootRect
    {
        get
        {
            if (RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                var scale = ScaleFactor;
                var screen = ScreenSize;
                return new UiRect(0, 0, screen.X / scale, screen.Y / scale);
            }
            var rt = GetComponent<RectTransform>();
            if (rt is null) return default;
            var size = rt.SizeDelta;
            return new UiRect(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>True unless another enabled canvas encloses this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The outermost enabled canvas at or above an object.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? root = null;
        for (var node = t; node is not null; node = node.Parent)
            if (node.GameObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
        return root;
    }

    /// <summary>A screen point (engine pixels, y up) in canvas units, or null for a world canvas when there is no main camera.</summary>
    public Vector2? ScreenToCanvas(Vector2 screen)
    {
        if (!TryGetCanvasToScreen(out var m) || !Matrix3x2.Invert(m, out var inverse)) return null;
        return Vector2.Transform(screen, inverse);
    }

    /// <summary>A canvas point in engine screen pixels (y up), or null for a world canvas when there is no main camera.</summary>
    public Vector2? CanvasToScreen(Vector2 canvasPoint)
        => TryGetCanvasToScreen(out var m) ? Vector2.Transform(canvasPoint, m) : null;

    /// <summary>From canvas units to engine screen pixels (origin bottom-left, y up).</summary>
    internal bool TryGetCanvasToScreen(out Matrix3x2 matrix)
    {
        if (RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            matrix = Matrix3x2.CreateScale(ScaleFactor);
            return true;
        }
        // World canvases reach the screen through the main camera, as the world does.
        var camera = Camera.Main;
        if (camera is null)
        {
            matrix = Matrix3x2.Identity;
            return false;
        }
        var screen = ScreenSize;
        var view = camera.CreateView((int)screen.X, (int)screen.Y);
        matrix = CanvasToWorld() * ViewTransforms.WorldToDrawing(view) * ViewTransforms.ScreenToDrawing(view.Height);
        return true;
    }

    Matrix3x2 CanvasToWorld()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return Matrix3x2.CreateScale(WorldUnitsPerCanvasUnit)
            * ViewTransforms.Placement(t.Position2D, t.Rotation, new Vector2(scale.X, scale.Y));
    }

    protected internal override void Draw(in RenderView view)
    {
        if (!IsRootCanvas) return;
        Matrix3x2 canvasToDrawing;
        if (RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            canvasToDrawing = Matrix3x2.CreateScale(ScaleFactor) * ViewTransforms.ScreenToDrawing(view.Height);
        }
        else
        {
            canvasToDrawing = CanvasToWorld() * ViewTransforms.WorldToDrawing(view);
        }
        Fonts.EnsureLoaded();
        UiTree.Draw(this, canvasToDrawing);
    }
}
