namespace Engine.UI;

/// <summary>
/// Settings for a whole branch of a UI tree: <see cref="Alpha"/> multiplies the opacity of every graphic at and
/// below this object, <see cref="Interactable"/> false disables the buttons there, and <see cref="BlocksRaycasts"/>
/// false lets the pointer pass through them.
/// </summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>False when this group or any group above it turns interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var node = t; node is not null; node = node.Parent)
            if (node.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }
}
