using Engine;

/// <summary>Keeps its object upright relative to its parent, whatever turned it in between.</summary>
public sealed class AlignToNorth : Behaviour
{
    protected override void Update()
    {
        Transform.Rotation = 0f;
        Transform.Rotation = Transform.Parent?.Rotation ?? 0f;
    }
}
