using System.Numerics;
using Engine;

/// <summary>How a label looks: size, colour, weight, and the drop shadow that keeps a figure readable over the climb.</summary>
internal readonly record struct TextStyle(float Size, Color Color, bool Bold = false, Color? Shadow = null, Vector2? ShadowOffset = null)
{
    /// <summary>A bold figure with the soft shadow of the HUD and the results.</summary>
    public static TextStyle Figure(float size, Color color) => new(size, color, Bold: true, Shadow: Palette.Shadow);

    /// <summary>A bold, dimmed caption over or beside a figure.</summary>
    public static TextStyle Caption(float size) => new(size, Palette.TextDim, Bold: true);

    /// <summary>A screen's big title, its shadow in the accent colour.</summary>
    public static TextStyle Title(float size, Vector2 shadowOffset) => new(size, Palette.Text, Shadow: Palette.Accent, ShadowOffset: shadowOffset);

    public TextStyle Offset(Vector2 shadowOffset) => this with { ShadowOffset = shadowOffset };
}
