using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (this object's rectangle
/// when unset), which clips it. Movement is clamped so the content always covers the viewport along a scrolling
/// axis; an axis on which the content is no larger than the viewport does not scroll. After a drag the content
/// glides on and slows down (<see cref="Inertia"/>), in real time, so scrolling works while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public ValueChangedEvent<Vector2> OnValueChanged = new();

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    Vector2 lastPointer;

    RectTransform? ViewRect => Viewport.IsLive() ? Viewport : GetComponent<RectTransform>();

    /// <summary>0 when the left (horizontal) or bottom (vertical) end of the content is in view, 1 for the other end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    protected override void Start() => EnsureMask();

    void EnsureMask()
    {
        var view = ViewRect;
        if (view is not null && view.GetComponent<RectMask>() is null) view.GameObject.AddComponent<RectMask>();
    }

    float GetNormalized(int axis)
    {
        if (!TryGetBounds(out var view, out var content)) return 0f;
        var range = Size(content, axis) - Size(view, axis);
        if (range <= 0.0001f) return Min(view, axis) > Min(content, axis) ? 1f : 0f;
        return (Min(view, axis) - Min(content, axis)) / range;
    }

    void SetNormalized(int axis, float value)
    {
        if (!TryGetBounds(out var view, out var content)) return;
        var range = Size(content, axis) - Size(view, axis);
        if (range <= 0f || float.IsNaN(value)) return;
        var targetMin = Min(view, axis) - Math.Clamp(value, 0f, 1f) * range;
        var shift = targetMin - Min(content, axis);
        if (MathF.Abs(shift) < 0.0001f) return;
        Content!.AnchoredPosition += axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift);
        Velocity = axis == 0 ? Velocity with { X = 0 } : Velocity with { Y = 0 };
        OnValueChanged.Invoke(NormalizedPosition);
    }

    bool TryGetBounds(out UiRect view, out UiRect content)
    {
        view = content = default;
        var viewRect = ViewRect;
        if (!Content.IsLive() || viewRect is null) return false;
        view = viewRect.Rect;
        content = Content.Rect;
        return true;
    }

    static float Min(UiRect r, int axis) => axis == 0 ? r.XMin : r.YMin;
    static float Size(UiRect r, int axis) => axis == 0 ? r.Width : r.Height;

    /// <summary>Moves the content by a distance in canvas units, as far as the clamping allows; returns the distance moved.</summary>
    public Vector2 ScrollBy(Vector2 delta)
    {
        if (!TryGetBounds(out var view, out var content)) return Vector2.Zero;
        var moved = new Vector2(
            Horizontal ? ClampedMove(view.XMin, view.XMax, content.XMin, content.XMax, delta.X) : 0f,
            Vertical ? ClampedMove(view.YMin, view.YMax, content.YMin, content.YMax, delta.Y) : 0f);
        if (moved == Vector2.Zero) return moved;
        Content!.AnchoredPosition += moved;
        OnValueChanged.Invoke(NormalizedPosition);
        return moved;
    }

    /// <summary>How far content may move along one axis: it must keep covering the view.</summary>
    static float ClampedMove(float viewMin, float viewMax, float contentMin, float contentMax, float delta)
    {
        if (contentMax - contentMin <= viewMax - viewMin) return 0f;
        var lowest = viewMax - contentMax;   // moving down until the content's top meets the view's top
        var highest = viewMin - contentMin;  // moving up until the content's bottom meets the view's bottom
        return Math.Clamp(delta, Math.Min(lowest, 0f), Math.Max(highest, 0f));
    }

    internal void BeginDrag(Vector2 screen)
    {
        EnsureMask();
        IsDragging = true;
        Velocity = Vector2.Zero;
        lastPointer = screen;
    }

    internal void Drag(Vector2 screen, float deltaTime)
    {
        if (!IsDragging) return;
        var view = ViewRect;
        if (view is null) return;
        var from = view.ScreenToLocal(lastPointer);
        var to = view.ScreenToLocal(screen);
        lastPointer = screen;
        if (from is null || to is null) return;
        var moved = ScrollBy(to.Value - from.Value);
        if (deltaTime > 0f)
            Velocity = Vector2.Lerp(Velocity, moved / deltaTime, Math.Min(1f, deltaTime * 10f));
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        if (IsDragging || Velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var velocity = Velocity * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (velocity.Length() < 1f) velocity = Vector2.Zero;
        var wanted = velocity * dt;
        var moved = ScrollBy(wanted);
        // Stop along an axis that ran into its end.
        if (MathF.Abs(moved.X - wanted.X) > 0.001f) velocity.X = 0;
        if (MathF.Abs(moved.Y - wanted.Y) > 0.001f) velocity.Y = 0;
        Velocity = velocity;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        IsDragging = false;
        Velocity = Vector2.Zero;
    }
}
