using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One pixel: red, green, blue and alpha bytes, in the order the GPU takes them.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static Color32 From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    /// <summary>White with the given opacity (0 to 1): the pixel of a shape mask that a renderer tints.</summary>
    public static Color32 Mask(float alpha) => new(255, 255, 255, ToByte(alpha));

    /// <summary>A 0-to-1 channel value as a byte, rounded and clamped.</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
