using System.Numerics;

namespace Engine;

/// <summary>
/// Text drawn in the world (pop texts over the player, labels on level pieces), placed by its transform
/// with <see cref="Alignment"/> saying which point of the text sits at the object's position.
/// Sizes are world units.
/// </summary>
public sealed class TextMesh : Renderer, IHasAlpha
{
    /// <summary>The text, with rich-text markup.</summary>
    public string Content = "";
    /// <summary>Height of a line's glyphs in world units, before <see cref="CharacterSize"/>.</summary>
    public float FontSize = 1f;
    /// <summary>Multiplies <see cref="FontSize"/>.</summary>
    public float CharacterSize = 1f;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Bold;
    public float LineSpacing = 1f;
    /// <summary>Width in world units at which lines wrap; 0 for no wrapping.</summary>
    public float WrapWidth;
    public Color? OutlineColor;
    /// <summary>World units.</summary>
    public float OutlineWidth;
    public Color? ShadowColor;
    /// <summary>World units (x right, y up).</summary>
    public Vector2 ShadowOffset = new(0.04f, -0.04f);

    [NotCopied] RichTextCache? cache;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>The laid-out text (lines, size), in world units before the transform's scale.</summary>
    public TextLayout GetLayout()
    {
        cache ??= new RichTextCache();
        var size = FontSize * CharacterSize;
        return cache.Layout(Content, new TextLayoutSettings(
            size,
            new Vector2(Math.Max(0f, WrapWidth), 0f),
            Alignment,
            WrapWidth > 0 ? TextOverflow.Wrap : TextOverflow.Overflow,
            Bold,
            LineSpacing: LineSpacing));
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        cache = null;
    }

    internal override bool IsRecordable => true;

    protected internal override void Draw(in RenderView view)
    {
        if (string.IsNullOrEmpty(Content) || Color.A <= 0) return;
        Fonts.EnsureLoaded();
        var layout = GetLayout();
        var boxWidth = Math.Max(0f, WrapWidth);
        var t = Transform;
        var scale = t.LossyScale;
        var boxToWorld = Matrix3x2.CreateTranslation(-boxWidth * Alignment.Horizontal(), 0f)
            * Matrix3x2.CreateScale(1f, -1f)
            * ViewTransforms.Placement(t.Position2D, t.Rotation, new Vector2(scale.X, scale.Y));
        var toScreen = boxToWorld * ViewTransforms.WorldToDrawing(view);
        TextPainter.Draw(layout, toScreen, Color, new TextEffects(ShadowColor, new Vector2(ShadowOffset.X, -ShadowOffset.Y), OutlineColor, OutlineWidth));
    }
}
