using System.Numerics;
using Engine.UI;

/// <summary>Layout helpers of the game's screens; positions are in canvas units of a 1080 × 1920 portrait screen.</summary>
internal static class Layout
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    /// <summary>Pins <paramref name="rect"/> to an anchor of its parent, keeping its offset.</summary>
    public static RectTransform Anchor(RectTransform rect, Vector2 anchor)
    {
        var position = rect.AnchoredPosition;
        rect.SetAnchors(anchor);
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>Pins <paramref name="rect"/> by its own point <paramref name="pivotAndAnchor"/> to the same point of its parent, at an offset.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 pivotAndAnchor, Vector2 position)
    {
        rect.SetAnchors(pivotAndAnchor);
        rect.Pivot = pivotAndAnchor;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A band across the top of <paramref name="parent"/>, <paramref name="height"/> tall, that HUD pieces hang from.</summary>
    public static RectTransform TopBar(UiParent parent, float height, string name)
    {
        var bar = UiBuilder.Panel(parent, TopLeft, TopRight, null, name);
        bar.SizeDelta = new Vector2(0f, height);
        bar.Pivot = new Vector2(0.5f, 1f);
        return bar;
    }
}
