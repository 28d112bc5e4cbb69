/*
 * Represents a colour as four floats and converts it to and from bytes, hex codes and names.
 * Construction and multiplication do not clamp, so components outside 0 to 1 survive until ToBytes
 * cuts them to the byte range. TryParse tries the names first, ignoring case, and passes other
 * text to TryParseHex, which packs the digits into one uint and splits it through FromBytes.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Keeps red, green and blue, so fading this way does not darken the colour as a Lerp towards
    /// Clear does: White halfway to Clear is 0.5 in all four components.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t outside 0 to 1 would extrapolate past a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public (byte R, byte G, byte B, byte A) ToBytes()
        => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before the cast, which alone would truncate: 0.999 gives 254.745 and so 255, not 254.
    /// The clamp keeps values such as 1.2 (306) from overflowing the byte.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the leading '#' optional).</summary>
    public static bool TryParseHex(string text, out Color color) => TryParseHex(text.AsSpan(), out color);

    /// <inheritdoc cref="TryParseHex(string, out Color)"/>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        // Scoped lets s point at the stack buffer below; the compiler would otherwise reject that
        // assignment.
        scoped ReadOnlySpan<char> s = text.StartsWith('#') ? text[1..] : text;
        Span<char> expanded = stackalloc char[6];
        if (s.Length == 3)
        {
            // Doubles each digit, so "F80" becomes "FF8800" and follows the six-digit path.
            for (var i = 0; i < 3; i++) expanded[2 * i] = expanded[2 * i + 1] = s[i];
            s = expanded;
        }
        if (s.Length != 6 && s.Length != 8) return false;
        // At most eight digits arrive here, so the value fits a uint; a non-hex character returns
        // false with color left at its default.
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Moves RGB up a byte and adds full alpha: FF8000 becomes FF8000FF, the layout eight
        // digits already have.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Colour names as rich text uses them ("red", "white", …), or a hex code.</summary>
    public static bool TryParse(string text, out Color color) => TryParse(text.AsSpan(), out color);

    /// <inheritdoc cref="TryParse(string, out Color)"/>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        if (Named(text, "white")) { color = White; return true; }
        if (Named(text, "black")) { color = Black; return true; }
        if (Named(text, "red")) { color = Red; return true; }
        if (Named(text, "green")) { color = Green; return true; }
        if (Named(text, "blue")) { color = Blue; return true; }
        if (Named(text, "yellow")) { color = Yellow; return true; }
        if (Named(text, "cyan")) { color = Cyan; return true; }
        if (Named(text, "magenta")) { color = Magenta; return true; }
        if (Named(text, "grey") || Named(text, "gray")) { color = Grey; return true; }
        if (Named(text, "orange")) { color = FromBytes(255, 165, 0); return true; }
        if (Named(text, "purple")) { color = FromBytes(128, 0, 128); return true; }
        if (Named(text, "clear")) { color = Clear; return true; }
        return TryParseHex(text, out color);
    }

    static bool Named(ReadOnlySpan<char> text, string name) => text.Equals(name, StringComparison.OrdinalIgnoreCase);
}

/// <summary>A component whose opacity can be animated or faded.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
