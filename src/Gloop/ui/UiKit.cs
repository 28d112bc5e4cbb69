using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The pieces the game's screens are made of: labels in a <see cref="TextStyle"/>, cards, pills, badges,
/// icons, buttons in a <see cref="ButtonStyle"/>, counting rows and played clips. Decorations never catch
/// the pointer, so they never block the button or the climb under them.
/// </summary>
internal static class UiKit
{
    /// <summary>A text in <paramref name="style"/>; without a size it fills its parent.</summary>
    public static Text Label(UiParent parent, string content, TextStyle style, TextAnchor alignment = TextAnchor.MiddleCenter,
        Vector2? size = null, Vector2 position = default, string name = "Text", Vector2? anchor = null)
    {
        var text = UiBuilder.Text(parent, content, style.Size, style.Color, alignment, size, position, name);
        text.Bold = style.Bold;
        if (style.Shadow is { } shadow) text.ShadowColor = shadow;
        if (style.ShadowOffset is { } offset) text.ShadowOffset = offset;
        if (anchor is { } a) Layout.Anchor(text.RectTransform!, a);
        return text;
    }

    /// <summary>The rounded card a screen's content sits on; it takes the presses that land on it.</summary>
    public static Image Card(UiParent parent, Vector2 size, Vector2 position, float cornerRadius, string name = "Card")
    {
        var card = UiBuilder.Image(parent, UiPalette.Card, size, position, name: name);
        card.CornerRadius = cornerRadius;
        return card;
    }

    /// <summary>A flat rounded shape of one colour: a band on a card, a divider, a bar.</summary>
    public static Image Shape(UiParent parent, Color color, Vector2 size, Vector2 position = default, float cornerRadius = 0f, string name = "Shape")
    {
        var shape = UiBuilder.Image(parent, color, size, position, name: name);
        shape.CornerRadius = cornerRadius;
        shape.RaycastTarget = false;
        return shape;
    }

    /// <summary>A shape with fully round ends: tags, toasts, ribbons.</summary>
    public static Image Pill(UiParent parent, Color color, Vector2 size, Vector2 position = default, string name = "Pill") =>
        Shape(parent, color, size, position, size.Y / 2f, name);

    /// <summary>A disc that holds a figure: the bonus multiplier.</summary>
    public static Image Badge(UiParent parent, float diameter, Vector2 position, string name, Vector2? anchor = null)
    {
        var badge = UiBuilder.Image(parent, UiPalette.Badge, new Vector2(diameter, diameter), position, anchor, name);
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        return badge;
    }

    /// <summary>A picture at its own colours: the ink coin.</summary>
    public static Image Icon(UiParent parent, Sprite sprite, Vector2 size, Vector2 position = default, string name = "Icon", Vector2? anchor = null)
    {
        var icon = UiBuilder.Image(parent, Color.White, size, position, anchor, name);
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// The Gloop as the screens draw it: its body <paramref name="size"/> across in <paramref name="ink"/> and, over it,
    /// its eyes <paramref name="eyesWidth"/> wide and half as tall, <paramref name="eyesRise"/> above the middle.
    /// <paramref name="highlight"/> adds what lies on the body under the eyes (a shine).
    /// </summary>
    public static Image Gloop(UiParent parent, float size, Color ink, Vector2 position, float eyesWidth, float eyesRise, string name,
        Action<Image>? highlight = null)
    {
        var body = Icon(parent, Art.GloopBody, new Vector2(size, size), position, name);
        body.Color = ink;
        highlight?.Invoke(body);
        Icon(body, Art.Eyes, new Vector2(eyesWidth, eyesWidth / 2f), new Vector2(0f, eyesRise), "Eyes");
        return body;
    }

    /// <summary>A pill-shaped button in <paramref name="style"/>, its label as the child "Label".</summary>
    public static Button Button(UiParent parent, string label, Action? onClick, ButtonStyle style, Vector2 size, Vector2 position, string name)
    {
        var button = UiBuilder.Button(parent, label, onClick, size, position, style.Fill, style.FontSize, style.Label, size.Y / 2f, name);
        if (style.Bold && button.GetComponentInChildren<Text>() is { } text) text.Bold = true;
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button) => button.GetComponentInChildren<Text>()
        ?? throw new InvalidOperationException($"Button '{button.Name}' has no label.");

    /// <summary>
    /// A counting row: the title on the left, the figure that counts up on the right, and the underline in
    /// <paramref name="accent"/> that is drawn first. Title and figure start empty.
    /// </summary>
    public static CountingRowParts CountingRow(UiParent parent, float width, float y, Color accent)
    {
        var row = UiBuilder.Rect(parent, new Vector2(width, 120f), new Vector2(0f, y), name: "Row");
        var half = width * 0.5f;
        var title = Label(row, "", TextStyle.Caption(58f), TextAnchor.MiddleLeft, new Vector2(half + 50f, 90f), new Vector2(-half + 220f, 6f), "Score");
        var figure = Label(row, "", TextStyle.Figure(84f, Palette.Text), TextAnchor.MiddleRight, new Vector2(half + 50f, 110f), new Vector2(half - 220f, 6f), "Ink");
        var line = UiBuilder.FilledImage(row, accent, new Vector2(width, 8f), 0f, FillMethod.Horizontal, new Vector2(0f, -56f), "Line");
        line.CornerRadius = 4f;
        return new CountingRowParts(row, title, figure, line);
    }

    /// <summary>A clip ready to play on <paramref name="target"/> when asked, not on its own.</summary>
    public static LegacyAnimation Clip(GameObject target, AnimationClip clip, bool playAutomatically = false)
    {
        var anim = target.AddComponent<LegacyAnimation>();
        if (!playAutomatically) anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.Clip = clip;
        return anim;
    }
}

/// <summary>The parts of a counting row, for the behaviour that counts it.</summary>
internal readonly record struct CountingRowParts(RectTransform Root, Text Title, Text Figure, Image Line);
