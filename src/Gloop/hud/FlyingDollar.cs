using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// One Riroze Dollar on its way to the HUD's ink icon. It moves in world units, a step per frame that grows
/// from <see cref="HUDController.FlyMinSpeed"/>; on a screen-space canvas it is drawn where its world position
/// falls on the screen, so it leaves the pickup's place and lands on the icon whatever the camera does.
/// </summary>
public sealed class FlyingDollar : Behaviour
{
    public const float ArrivalDistance = 0.1f;
    public const float Acceleration = 0.1f;

    public Vector3 WorldPosition;
    public float Speed;
    public int Points;

    /// <summary>Moves one step towards <paramref name="target"/>; true once it is within <see cref="ArrivalDistance"/>, before moving.</summary>
    public bool Step(Vector3 target, float maxSpeed)
    {
        var toTarget = target - WorldPosition;
        var distance = toTarget.Length();
        if (distance <= ArrivalDistance) return true;
        WorldPosition += distance <= Speed ? toTarget : toTarget / distance * Speed;
        Speed = MathF.Min(maxSpeed, Speed + Acceleration);
        Place();
        return false;
    }

    public void Place()
    {
        var rect = GetComponent<RectTransform>();
        if (rect?.Canvas is { IsScreenSpace: true } && Camera.Main is { } camera)
        {
            var s = camera.WorldToScreenPoint(WorldPosition);
            rect.SetScreenPosition(new Vector2(s.X, s.Y));
            return;
        }
        Transform.Position = WorldPosition;
    }

    /// <summary>Where an object is in the world: a UI object on a screen-space canvas through the main camera.</summary>
    public static Vector3 WorldPositionOf(GameObject target)
    {
        var rect = target.GetComponent<RectTransform>();
        if (rect?.Canvas is { IsScreenSpace: true } && Camera.Main is { } camera)
        {
            var w = camera.ScreenToWorldPoint(rect.GetScreenPosition());
            return new Vector3(w.X, w.Y, 0f);
        }
        return target.Transform.Position;
    }
}
