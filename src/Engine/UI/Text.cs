using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Rich text inside the object's rectangle: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=70%&gt;</c>,
/// <c>&lt;size=40&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or named colours, <c>&lt;br&gt;</c> and "\n" (see
/// <see cref="RichText"/>). Sizes are canvas units. The parsed text and its layout are kept until the content,
/// a setting or the rectangle's size changes.
/// </summary>
public sealed class Text : Graphic
{
    public string Content = "";
    public float FontSize = 40f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Bold;
    public bool Italic;
    public TextOverflow Overflow = TextOverflow.Wrap;
    /// <summary>Width at which lines wrap; 0 wraps at the rectangle's width.</summary>
    public float WrapWidth;
    /// <summary>Smallest size <see cref="TextOverflow.Shrink"/> goes down to.</summary>
    public float MinFontSize = 10f;
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing = 1f;
    public Color? OutlineColor;
    /// <summary>Canvas units.</summary>
    public float OutlineWidth = 3f;
    public Color? ShadowColor;
    /// <summary>Canvas units, x right and y up.</summary>
    public Vector2 ShadowOffset = new(3f, -3f);

    [NotCopied] RichTextCache? cache;

    /// <summary>The text laid out in the object's current rectangle.</summary>
    public TextLayout GetLayout() => GetLayout(RectTransform.RectOf(Transform).Size);

    /// <summary>Width the text takes on one line per line break (no wrapping).</summary>
    public float PreferredWidth => TextLayout.Build(RichText.Parse(Content), Settings(Vector2.Zero) with { Overflow = TextOverflow.Overflow }).Width;

    /// <summary>Height the text takes when wrapped at the rectangle's width.</summary>
    public float PreferredHeight => GetLayout().Height;

    internal TextLayout GetLayout(Vector2 box)
    {
        cache ??= new RichTextCache();
        return cache.Layout(Content, Settings(box));
    }

    TextLayoutSettings Settings(Vector2 box) => new(
        FontSize,
        box,
        Alignment,
        Overflow,
        Bold,
        Italic,
        LineSpacing,
        MinFontSize,
        WrapWidth);

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        cache = null;
    }

    internal override void Paint(in UiPaint paint)
    {
        if (string.IsNullOrEmpty(Content)) return;
        var color = DrawColor(paint.Alpha);
        if (color.A <= 0f) return;
        var r = paint.Rect;
        var layout = GetLayout(r.Size);
        var boxToDrawing = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(r.XMin, r.YMax) * paint.ToDrawing;
        var effects = new TextEffects(ShadowColor, new Vector2(ShadowOffset.X, -ShadowOffset.Y), OutlineColor, OutlineWidth);
        TextPainter.Draw(layout, boxToDrawing, color, effects);
    }
}
