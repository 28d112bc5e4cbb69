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
    // What the texture was made with: a sprite's settings may change after its first draw.
    internal bool textureMipmaps;
    internal int textureLevels;
    internal SpriteWrap textureWrap;

    /// <summary>Whether the uploaded texture still shows these pixels with these settings.</summary>
    internal bool TextureIsCurrent => hasTexture && textureVersion == Version && textureMipmaps == Mipmaps && textureWrap == Wrap;

    /// <summary>Writes down what the texture just made or refreshed from this sprite shows.</summary>
    internal void NoteUploaded(int levels)
    {
        hasTexture = true;
        textureVersion = Version;
        textureMipmaps = Mipmaps;
        textureLevels = levels;
        textureWrap = Wrap;
    }
    SpriteCoverage? coverage;
    int opaqueVersion = -1;
    bool opaque;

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

    /// <summary>Whether every pixel is fully opaque (looked at again after the pixels change).</summary>
    internal bool IsOpaque
    {
        get
        {
            if (opaqueVersion == Version) return opaque;
            opaque = true;
            foreach (var p in Pixels)
                if (p.A != 255) { opaque = false; break; }
            opaqueVersion = Version;
            return opaque;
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
        if (sprite.TextureIsCurrent) return sprite.texture;
        // A new section's pictures are uploaded mid-run: the flipped copy, with its mip levels, borrows a pooled buffer.
        var levels = sprite.Mipmaps ? MipLevels.Count(sprite.Width, sprite.Height) : 1;
        var rows = FlipRows(sprite, levels);
        var handle = GCHandle.Alloc(rows, GCHandleType.Pinned);
        try
        {
            unsafe
            {
                var data = (byte*)handle.AddrOfPinnedObject();
                // Made here rather than by the driver: a software renderer's first mipmap generation costs it a tenth of a second.
                if (levels > 1) MipLevels.Fill(MemoryMarshal.AsBytes(rows.AsSpan()), sprite.Width, sprite.Height, BytesPerPixel);
                // In place only when the texture has no smaller copies either, or they would keep the old picture.
                if (sprite.hasTexture && levels == 1 && sprite.textureLevels == 1)
                {
                    Raylib.UpdateTexture(sprite.texture, data);
                }
                else
                {
                    // Every level changes with the pixels: the texture is made again.
                    if (sprite.hasTexture) Raylib.UnloadTexture(sprite.texture);
                    else uploaded.Add(sprite);
                    var image = new Image { Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                    sprite.texture = Raylib.LoadTextureFromImage(image);
                    sprite.hasTexture = true;
                }
            }
            Raylib.SetTextureFilter(sprite.texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(sprite.texture, sprite.Wrap == SpriteWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        finally
        {
            handle.Free();
            ArrayPool<Color32>.Shared.Return(rows);
        }
        sprite.NoteUploaded(levels);
        return sprite.texture;
    }

    const int BytesPerPixel = 4;

    /// <summary>
    /// Sprites keep the bottom row first, like the world; GPU images start at the top. The buffer has room for
    /// <paramref name="levels"/> mip levels after the image. It is rented: the caller returns it to the shared pool.
    /// </summary>
    internal static Color32[] FlipRows(Sprite sprite, int levels)
    {
        var size = levels > 1 ? (int)(MipLevels.TotalBytes(sprite.Width, sprite.Height, BytesPerPixel) / BytesPerPixel) : sprite.Pixels.Length;
        var rows = ArrayPool<Color32>.Shared.Rent(size);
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
