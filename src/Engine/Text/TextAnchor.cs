namespace Engine;

/// <summary>Where text sits in its box (or around its anchor point when the box has no size).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What text does when it is wider than its box.</summary>
public enum TextOverflow
{
    /// <summary>Lines break at spaces (inside a word when it is longer than the box); the text may run past the box's bottom.</summary>
    Wrap,
    /// <summary>Lines break only at line breaks and may run past the box's sides.</summary>
    Overflow,
    /// <summary>Wraps, and draws smaller (down to the minimum size) until the text fits the box.</summary>
    Shrink,
}

public static class TextAnchorExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower (measured downwards).</summary>
    public static float Vertical(this TextAnchor a) => (int)a / 3 * 0.5f;
}
