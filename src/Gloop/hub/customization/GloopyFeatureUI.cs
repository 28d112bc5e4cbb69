using Engine;
using Engine.UI;

/// <summary>One feature line of a skin in the detail view; every other line's background is mirrored.</summary>
public sealed class GloopyFeatureUI : Behaviour
{
    public GameObject? BG;
    public Text? Text;
}
