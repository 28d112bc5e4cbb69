namespace Engine.UI;

/// <summary>Clips the graphics below this object to its rectangle, for drawing and for the pointer alike.</summary>
public sealed class RectMask : Behaviour
{
}
