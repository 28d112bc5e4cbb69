using System.Numerics;

namespace Engine.UI;

/// <summary>Where a new UI object goes: any object, or the object of any component (a canvas, a rect transform, an image).</summary>
public readonly struct UiParent
{
    public UiParent(GameObject gameObject) => GameObject = gameObject ?? throw new ArgumentNullException(nameof(gameObject));

    public GameObject GameObject { get; }

    public static implicit operator UiParent(GameObject gameObject) => new(gameObject);
    public static implicit operator UiParent(Component component) => new(component.GameObject);
}

/// <summary>
/// Short-hands for building UI in code. Every object made here is on the "UI" layer and has a
/// <see cref="RectTransform"/>; sizes and positions are canvas units, positions being the pivot's offset from
/// the anchor (the parent's centre unless an anchor is given). Built under a template, the objects are part of
/// the template and come alive when it is copied.
/// </summary>
public static class UiBuilder
{
    public const string Layer = Engine.UI.EventSystem.UiLayer;

    /// <summary>A new UI object with a rect transform, under <paramref name="parent"/> (or at the scene root).</summary>
    public static RectTransform Create(UiParent? parent, string name)
    {
        var go = new GameObject(name) { Layer = Layer };
        if (parent is { } p) go.Transform.SetParent(p.GameObject.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A screen-space canvas covering the screen.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var rt = Create(null, name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (referenceResolution is { } r) canvas.ReferenceResolution = r;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>A canvas in the world: <paramref name="size"/> canvas units, centred on the object.</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, float worldUnitsPerCanvasUnit = 0.01f, int sortingOrder = 0, UiParent? parent = null)
    {
        var rt = Create(parent, name);
        rt.SizeDelta = size;
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitsPerCanvasUnit = worldUnitsPerCanvasUnit;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static EventSystem EventSystem(string name = "EventSystem")
        => new GameObject(name) { Layer = Layer }.AddComponent<EventSystem>();

    /// <summary>An object filling its parent, with a backdrop when a colour is given.</summary>
    public static RectTransform Panel(UiParent parent, Color? color = null, string name = "Panel")
        => Panel(parent, Vector2.Zero, Vector2.One, color, name);

    /// <summary>An object spanning part of its parent, between two anchors.</summary>
    public static RectTransform Panel(UiParent parent, Vector2 anchorMin, Vector2 anchorMax, Color? color = null, string name = "Panel")
    {
        var rt = Create(parent, name);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.SizeDelta = Vector2.Zero;
        if (color is { } c) rt.GameObject.AddComponent<Image>().Color = c;
        return rt;
    }

    /// <summary>An empty object of a fixed size.</summary>
    public static RectTransform Rect(UiParent parent, Vector2 size, Vector2 position = default, Vector2? anchor = null, string name = "Rect")
    {
        var rt = Create(parent, name);
        if (anchor is { } a) rt.SetAnchors(a);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(UiParent parent, Color color, Vector2 size, Vector2 position = default, Vector2? anchor = null, string name = "Image")
    {
        var image = Rect(parent, size, position, anchor, name).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A filled bar (energy, progress): <paramref name="fill"/> of it drawn from the origin.</summary>
    public static Image FilledImage(UiParent parent, Color color, Vector2 size, float fill, FillMethod method = FillMethod.Horizontal,
        Vector2 position = default, string name = "Fill")
    {
        var image = Image(parent, color, size, position, null, name);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = method == FillMethod.Horizontal ? FillOrigin.Left : method == FillMethod.Vertical ? FillOrigin.Bottom : FillOrigin.Top;
        image.FillAmount = fill;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A text; without a size it fills its parent. Texts made here do not catch the pointer, so they never
    /// block the button or panel under them.
    /// </summary>
    public static Text Text(UiParent parent, string content, float fontSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter,
        Vector2? size = null, Vector2 position = default, string name = "Text")
    {
        var rt = Create(parent, name);
        if (size is { } s)
        {
            rt.SizeDelta = s;
            rt.AnchoredPosition = position;
        }
        else
        {
            rt.Stretch();
            rt.AnchoredPosition = position;
        }
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a (rounded) backdrop that takes the presses, with its label as the child "Label".</summary>
    public static Button Button(UiParent parent, string label, Action? onClick, Vector2 size, Vector2 position = default,
        Color? color = null, float fontSize = 48f, Color? labelColor = null, float cornerRadius = 0f, string name = "Button")
    {
        var background = Image(parent, color ?? Color.White, size, position, null, name);
        background.CornerRadius = cornerRadius;
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (label.Length > 0) Text(background, label, fontSize, labelColor ?? Color.Black, name: "Label");
        return button;
    }

    /// <summary>
    /// A scroll view: a backdrop that catches drags, a clipping "Viewport" filling it and a "Content" object at
    /// its top as wide as the viewport, whose height the caller (or a <see cref="LayoutGroup"/> with FitContent) sets.
    /// </summary>
    public static ScrollRect ScrollView(UiParent parent, Vector2 size, Vector2 position = default, bool vertical = true, bool horizontal = false,
        Color? background = null, string name = "Scroll View")
    {
        var root = Image(parent, background ?? Color.Clear, size, position, null, name);
        var viewport = Panel(root, null, "Viewport");
        viewport.GameObject.AddComponent<RectMask>();
        var content = Create(viewport, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, size.Y);
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }

    /// <summary>A toggle: a box with a check mark inside, on when <paramref name="isOn"/>.</summary>
    public static Toggle Toggle(UiParent parent, bool isOn, Action<bool>? onChanged, Vector2 size, Vector2 position = default,
        Color? boxColor = null, Color? checkColor = null, string name = "Toggle")
    {
        var box = Image(parent, boxColor ?? Color.White, size, position, null, name);
        var check = Image(box, checkColor ?? Color.Black, size * 0.6f, default, null, "Checkmark");
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }
}
