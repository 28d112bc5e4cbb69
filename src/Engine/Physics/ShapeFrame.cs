using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// Maps points given in a collider's own coordinates (offset included) to the coordinates of the body that
/// carries its fixtures. The collider's transform supplies position, rotation and scale; the body has no
/// scale, so scale is baked into the shape here.
/// </summary>
internal readonly struct ShapeFrame
{
    readonly Transform transform;
    readonly Vector2 hostPosition;
    readonly float cos, sin;

    public ShapeFrame(Transform transform, Vector2 hostPosition, float hostRotationDegrees)
    {
        this.transform = transform;
        this.hostPosition = hostPosition;
        var r = hostRotationDegrees * AetherConvert.DegToRad;
        cos = MathF.Cos(r);
        sin = MathF.Sin(r);
        var scale = transform.LossyScale;
        RadiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        Mirrored = scale.X * scale.Y < 0;
    }

    /// <summary>Factor for radii: circles stay circles and take the larger of the two scales.</summary>
    public float RadiusScale { get; }

    /// <summary>True when the scale flips one axis, which reverses the winding of polygons.</summary>
    public bool Mirrored { get; }

    public AVector2 ToHost(Vector2 local)
    {
        var world = transform.TransformPoint(new Vector3(local, 0));
        float dx = world.X - hostPosition.X, dy = world.Y - hostPosition.Y;
        return new AVector2(dx * cos + dy * sin, -dx * sin + dy * cos);
    }
}
