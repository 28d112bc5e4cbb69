using System.Numerics;

namespace Engine;

/// <summary>Affine forms of the mappings between world, engine screen (y up) and drawing screen (y down) pixels.</summary>
internal static class ViewTransforms
{
    /// <summary>World units to drawing pixels (origin top-left, y down) for a view.</summary>
    public static Matrix3x2 WorldToDrawing(in RenderView view)
    {
        var ppu = view.PixelsPerUnit;
        return Matrix3x2.CreateTranslation(-view.CameraCenter)
            * Matrix3x2.CreateScale(ppu, -ppu)
            * Matrix3x2.CreateTranslation(view.Width * 0.5f, view.Height * 0.5f);
    }

    /// <summary>Engine screen pixels (origin bottom-left, y up) to drawing pixels.</summary>
    public static Matrix3x2 ScreenToDrawing(float screenHeight)
        => new(1, 0, 0, -1, 0, screenHeight);

    /// <summary>An object's local plane (position, rotation in degrees counter-clockwise, scale) to its parent's.</summary>
    public static Matrix3x2 Placement(Vector2 position, float rotationDegrees, Vector2 scale)
        => Matrix3x2.CreateScale(scale)
            * Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(position);
}
