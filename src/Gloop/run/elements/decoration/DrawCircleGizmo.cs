using Engine;

/// <summary>A marker for level building (a circle of radius 1 in an editor's view); nothing at run time.</summary>
public sealed class DrawCircleGizmo : Behaviour
{
}
