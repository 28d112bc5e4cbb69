using System.Buffers;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

public sealed partial class Sprite
{
    // The GPU copy, owned by TextureCache; never touched in a headless run.
    internal Texture2D texture;
    internal int textureVersion;
    internal bool hasTexture;
    SpriteCoverage? coverage;

    /// <summary>The filled cells of a large image, measured again after its pixels change; null for a small one.</summary>
    internal SpriteCoverage? FilledCells
    {
        get
        {
            if (Width < SpriteCoverage.MinSide || Height < SpriteCoverage.MinSide) return null;
            if (coverage is null || coverage.Version != Version) coverage = SpriteCoverage.Measure(this);
            return coverage;
        }
    }
}

/// <summary>
/// GPU textures of sprites, uploaded on first draw and refreshed when a sprite's pixels change. Only the window
/// host's drawing pass calls it; <see cref="UnloadAll"/> runs before the window closes.
/// </summary>
internal static class TextureCache
{
    static readonly List<Sprite> uploaded = new();

    public static Texture2D Get(Sprite sprite)
    {
        if (sprite.hasTexture && sprite.textureVersion == sprite.Version) return sprite.texture;
        // A new section's pictures are uploaded mid-run: the flipped copy borrows a pooled buffer.
        var rows = FlipRows(sprite);
        var handle = GCHandle.Alloc(rows, GCHandleType.Pinned);
        try
        {
            if (sprite.hasTexture)
            {
                unsafe { Raylib.UpdateTexture(sprite.texture, (void*)handle.AddrOfPinnedObject()); }
            }
            else
            {
                Image image;
                unsafe
                {
                    image = new Image
                    {
                        Data = (void*)handle.AddrOfPinnedObject(),
                        Width = sprite.Width,
                        Height = sprite.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                }
                sprite.texture = Raylib.LoadTextureFromImage(image);
                sprite.hasTexture = true;
                uploaded.Add(sprite);
            }
            if (sprite.Mipmaps)
            {
                Raylib.GenTextureMipmaps(ref sprite.texture);
                Raylib.SetTextureFilter(sprite.texture, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(sprite.texture, TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(sprite.texture, sprite.Wrap == SpriteWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        finally
        {
            handle.Free();
            ArrayPool<Color32>.Shared.Return(rows);
        }
        sprite.textureVersion = sprite.Version;
        return sprite.texture;
    }

    /// <summary>Sprites keep the bottom row first, like the world; GPU images start at the top.</summary>
    static Color32[] FlipRows(Sprite sprite)
    {
        var rows = ArrayPool<Color32>.Shared.Rent(sprite.Pixels.Length);
        var w = sprite.Width;
        for (var y = 0; y < sprite.Height; y++)
            Array.Copy(sprite.Pixels, y * w, rows, (sprite.Height - 1 - y) * w, w);
        return rows;
    }

    public static void UnloadAll()
    {
        foreach (var sprite in uploaded)
        {
            if (!sprite.hasTexture) continue;
            Raylib.UnloadTexture(sprite.texture);
            sprite.hasTexture = false;
            sprite.texture = default;
        }
        uploaded.Clear();
    }
}
