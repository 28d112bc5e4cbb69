using Engine;

/// <summary>Keeps its object upright on screen, however the object it rides on turns.</summary>
public sealed class KeepUpright : Behaviour
{
    protected override void LateUpdate() => Transform.Rotation = 0f;
}
