using System.Numerics;

namespace Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite stretched over the renderer's size.</summary>
    Simple,
    /// <summary>The sprite repeated at its own size over the renderer's size (backdrop layers).</summary>
    Tiled,
}

/// <summary>
/// Draws a sprite at its object's position, rotation and scale, multiplied by <see cref="Color"/> and the
/// material colour. The drawn size is <see cref="Size"/> (the sprite's own world size unless set) times the
/// object's world scale; a negative scale mirrors it like <see cref="FlipX"/>/<see cref="FlipY"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, IHasAlpha
{
    Vector2? sizeOverride;
    Material material = new();

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>This renderer's own material (colour, texture offset and scale).</summary>
    public Material Material
    {
        get => material;
        set => material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Size in world units before the object's scale; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get => sizeOverride ?? Sprite?.WorldSize ?? Vector2.Zero;
        set => sizeOverride = value;
    }

    public bool HasSizeOverride => sizeOverride.HasValue;

    /// <summary>Goes back to the sprite's own size.</summary>
    public void ResetSize() => sizeOverride = null;

    /// <summary>The drawn size in world units, scale included.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            var size = Size;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    internal override bool IsRecordable => true;

    protected internal override void Draw(in RenderView view)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        var tint = Color * material.Color;
        if (tint.A <= 0f) return;
        var scale = Transform.LossyScale;
        var size = WorldSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        var pivot = sprite.Pivot;
        var position = Transform.Position2D;
        var reach = new Vector2(MathF.Max(pivot.X, 1f - pivot.X) * size.X, MathF.Max(pivot.Y, 1f - pivot.Y) * size.Y).Length();
        if (!view.IsVisible(position, reach)) return;

        var repeat = material.MainTextureScale;
        if (DrawMode == SpriteDrawMode.Tiled)
        {
            var own = sprite.WorldSize;
            var unscaled = Size;
            repeat *= new Vector2(unscaled.X / own.X, unscaled.Y / own.Y);
        }
        var ppu = view.PixelsPerUnit;
        SpriteDrawing.Draw(sprite, view.WorldToScreen(position), size * ppu, -Transform.Rotation, tint, pivot,
            FlipX ^ (scale.X < 0f), FlipY ^ (scale.Y < 0f), material.MainTextureOffset, repeat);
    }
}
