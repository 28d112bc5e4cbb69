using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in canvas units (y up). The anchors are points of
/// the parent's rectangle (0, 0 its bottom-left, 1, 1 its top-right); with both anchors equal the object has
/// a fixed size (<see cref="SizeDelta"/>), with them apart it stretches and <see cref="SizeDelta"/> is what it
/// is larger than the anchored area. <see cref="AnchoredPosition"/> moves the pivot from its place between the
/// anchors. The object's <see cref="Engine.Transform"/> keeps its scale and rotation, which animate the object
/// about its pivot without changing the layout; its local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>Normalised point of the object's own rectangle that scale and rotation turn about.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The object's rectangle in canvas units (from the canvas's bottom-left corner), before scale and rotation.</summary>
    public UiRect Rect => RectOf(Transform);

    /// <summary>Size of <see cref="Rect"/>; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set => SizeDelta += value - Rect.Size;
    }

    /// <summary>The pivot in canvas units; setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 Position
    {
        get => Rect.PointAt(Pivot);
        set => AnchoredPosition += value - Rect.PointAt(Pivot);
    }

    /// <summary>The root canvas this object is laid out in, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(Transform);

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    public void SetAnchors(Vector2 both) => SetAnchors(both, both);

    /// <summary>Fills the parent's rectangle, less <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>Takes over another object's layout: anchors, anchored position, size delta and the transform's local scale.</summary>
    public void CopyLayoutFrom(RectTransform other)
    {
        ArgumentNullException.ThrowIfNull(other);
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        AnchoredPosition = other.AnchoredPosition;
        SizeDelta = other.SizeDelta;
        Transform.LocalScale = other.Transform.LocalScale;
    }

    /// <summary>The object's rectangle given its parent's.</summary>
    public UiRect Layout(UiRect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var pivotPosition = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPosition - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Bounds of the object on the screen in engine pixels (origin bottom-left, y up), scale and rotation included.</summary>
    public UiRect GetScreenRect()
    {
        var rect = Rect;
        return TryGetLocalToScreen(out var m) ? rect.Transformed(m) : default;
    }

    /// <summary>The pivot on the screen, in engine pixels.</summary>
    public Vector2 GetScreenPosition()
        => TryGetLocalToScreen(out var m) ? Vector2.Transform(Rect.PointAt(Pivot), m) : Vector2.Zero;

    /// <summary>Moves the object so its pivot is at a screen point (engine pixels).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        if (ScreenToLocal(screen) is { } p) Position += p - Rect.PointAt(Pivot);
    }

    /// <summary>A screen point (engine pixels) in this object's canvas units, or null when the object is not on a canvas that is shown.</summary>
    public Vector2? ScreenToLocal(Vector2 screen)
    {
        if (!TryGetLocalToScreen(out var m) || !Matrix3x2.Invert(m, out var inverse)) return null;
        return Vector2.Transform(screen, inverse);
    }

    /// <summary>True when a screen point (engine pixels) falls on the object's rectangle, scale and rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen) is { } p && Rect.Contains(p);

    /// <summary>From this object's canvas units (scale and rotation applied) to engine screen pixels.</summary>
    internal bool TryGetLocalToScreen(out Matrix3x2 matrix)
    {
        matrix = Matrix3x2.Identity;
        var canvas = Canvas;
        if (canvas is null || !canvas.TryGetCanvasToScreen(out var canvasToScreen)) return false;
        matrix = LocalToCanvas(Transform) * canvasToScreen;
        return true;
    }

    /// <summary>The rectangle of any object in a UI tree; objects without a rect transform take their parent's.</summary>
    internal static UiRect RectOf(Transform t)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return canvas.RootRect;
        var parentRect = t.Parent is null ? default : RectOf(t.Parent);
        var rt = t.GameObject.GetComponent<RectTransform>();
        return rt is null ? parentRect : rt.Layout(parentRect);
    }

    /// <summary>Scale and rotation of an object and its ancestors, each about its own pivot, up to the root canvas.</summary>
    static Matrix3x2 LocalToCanvas(Transform t)
    {
        var m = Matrix3x2.Identity;
        for (var node = t; node is not null; node = node.Parent)
        {
            var canvas = node.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas) break;
            if (node.GameObject.GetComponent<RectTransform>() is { } rt) m *= ElementMatrix(rt, RectOf(node));
        }
        return m;
    }

    /// <summary>The object's own scale and rotation about its pivot, in canvas units.</summary>
    internal static Matrix3x2 ElementMatrix(RectTransform rt, UiRect rect)
    {
        var t = rt.Transform;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        if (scale == Vector2.One && t.LocalRotation == 0f) return Matrix3x2.Identity;
        var pivot = rect.PointAt(rt.Pivot);
        return Matrix3x2.CreateTranslation(-pivot)
            * Matrix3x2.CreateScale(scale)
            * Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(pivot);
    }
}
