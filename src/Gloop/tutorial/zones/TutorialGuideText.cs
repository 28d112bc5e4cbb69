using System.Numerics;
using Engine;

/// <summary>
/// The words of a tutorial guide in the level and where they float, set by its section file: <c>text</c>, and
/// <c>textHeight</c>, units above (or, negative, below) the guide's band.
/// </summary>
public sealed class TutorialGuideText : Behaviour
{
    public string text = "";
    public float textHeight = 2.2f;
    public TextMesh? label;

    protected override void Awake()
    {
        if (label is null) return;
        label.Content = text;
        if (label.Transform.Parent is { } visual) visual.LocalPosition = new Vector3(0f, textHeight, 0f);
    }
}
