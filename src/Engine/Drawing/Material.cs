using System.Numerics;

namespace Engine;

/// <summary>
/// The per-renderer surface settings: a colour multiplied into the renderer's own tint, and the texture's
/// offset and scale in texture repeats (an offset of (0, 1) moves the image by one full height). Each renderer
/// owns its instance, and a copied renderer gets its own.
/// </summary>
public sealed class Material : ICopiedWithComponent
{
    public Color Color { get; set; } = Color.White;
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    object ICopiedWithComponent.CopyFor(ObjectCopyContext context) => MemberwiseClone();
}
