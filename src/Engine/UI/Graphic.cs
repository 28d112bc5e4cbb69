using System.Numerics;

namespace Engine.UI;

/// <summary>Where a graphic is drawn this frame: its rectangle in canvas units and the transform to drawing pixels.</summary>
internal readonly struct UiPaint(UiRect rect, Matrix3x2 toDrawing, float alpha)
{
    public UiRect Rect { get; } = rect;
    /// <summary>Canvas units (y up) to drawing pixels (origin top-left, y down).</summary>
    public Matrix3x2 ToDrawing { get; } = toDrawing;
    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; } = alpha;

    public Vector2 Map(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, ToDrawing);
}

/// <summary>
/// Something visible in a UI tree. <see cref="Color"/> tints it, <see cref="Alpha"/> is that colour's alpha,
/// and with <see cref="RaycastTarget"/> it catches the pointer (buttons, blocking panels) even while transparent.
/// </summary>
public abstract class Graphic : Behaviour, IHasAlpha
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplied into the colour by the button that owns this graphic (pressed, disabled looks).</summary>
    internal Color tint = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        tint = Color.White;
    }

    /// <summary>The colour to draw with: tinted, faded by the canvas groups, alpha kept between 0 and 1.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * tint;
        return c with { A = Math.Clamp(c.A * groupAlpha, 0f, 1f) };
    }

    internal abstract void Paint(in UiPaint paint);

    /// <summary>Whether a point (canvas units, the graphic's own plane) is on the graphic.</summary>
    internal virtual bool HitTest(UiRect rect, Vector2 point) => rect.Contains(point);
}
