using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to the UI (one per scene). Each frame it raycasts the canvases: a press on a
/// <see cref="Selectable"/> becomes a click when the pointer also comes up over it (it being the top-most hit
/// at both moments); a press that moves more than <see cref="DragThreshold"/> pixels inside a
/// <see cref="ScrollRect"/> becomes a scroll drag instead, and cancels the click.
/// Raycasts see the graphics that are active, enabled and <see cref="Graphic.RaycastTarget"/>, on screen-space
/// canvases above world-space ones, each canvas's later graphics above earlier ones.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const string UiLayer = "UI";

    static readonly RuntimeLocal<List<EventSystem>> enabledSystems = new();

    /// <summary>Pixels the pointer moves before a press inside a scroll view turns into a drag.</summary>
    public float DragThreshold = 10f;

    readonly List<Canvas> canvases = new();
    readonly List<Graphic> graphicHits = new();
    readonly List<GameObject> objectHits = new();
    GameRuntime? runtime;

    Selectable? pressed;
    ScrollRect? dragCandidate;
    ScrollRect? dragging;
    Vector2 pressPosition;

    /// <summary>The enabled event system of the running game (the last one enabled).</summary>
    public static EventSystem? Current
    {
        get
        {
            var systems = enabledSystems.Value;
            return systems is { Count: > 0 } ? systems[^1] : null;
        }
    }

    /// <summary>The control held down by the pointer, if any.</summary>
    public Selectable? PressedControl => pressed;

    protected override void OnEnable()
    {
        runtime = GameRuntime.Current;
        if (runtime is null) return;
        var systems = enabledSystems.GetOrCreate(runtime, static () => new List<EventSystem>());
        systems.Remove(this);
        systems.Add(this);
    }

    protected override void OnDisable()
    {
        if (runtime is not null) enabledSystems.Get(runtime)?.Remove(this);
        ReleasePress();
        dragging?.EndDrag();
        dragging = dragCandidate = null;
    }

    /// <summary>Whether the pointer is over a UI graphic (one on the "UI" layer) now.</summary>
    public bool IsPointerOverUIObject() => IsPointerOverUIObject(Input.PointerPosition);

    /// <summary>Whether a screen point (engine pixels, y up) is over an active raycast-target graphic on the "UI" layer.</summary>
    public bool IsPointerOverUIObject(Vector2 screenPos)
    {
        CollectHits(screenPos);
        foreach (var g in graphicHits)
            if (g.GameObject.Layer == UiLayer) return true;
        return false;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the objects under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPos, List<GameObject> results)
    {
        results.Clear();
        CollectHits(screenPos);
        foreach (var g in graphicHits)
            if (results.Count == 0 || results[^1] != g.GameObject) results.Add(g.GameObject);
    }

    /// <summary>The top-most object under a screen point, or null.</summary>
    public GameObject? RaycastTop(Vector2 screenPos)
    {
        CollectHits(screenPos);
        return graphicHits.Count > 0 ? graphicHits[0].GameObject : null;
    }

    /// <summary>Leaves the hits in <see cref="graphicHits"/>, top-most first.</summary>
    void CollectHits(Vector2 screenPos)
    {
        graphicHits.Clear();
        canvases.Clear();
        var game = runtime ?? GameRuntime.Current;
        if (game is not null && Canvas.EnabledIn(game) is { } enabled) canvases.AddRange(enabled);
        SortInDrawingOrder(canvases);
        foreach (var canvas in canvases)
            if (canvas.IsRootCanvas) UiTree.Raycast(canvas, screenPos, graphicHits);
        graphicHits.Reverse();
    }

    /// <summary>World canvases first, then screen-space ones, each by sorting order, then creation order, as they are drawn.</summary>
    static void SortInDrawingOrder(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(list[j], item))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.IsScreenSpace != b.IsScreenSpace) return a.IsScreenSpace;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.Serial > b.Serial;
    }

    protected override void Update()
    {
        var input = GameRuntime.Require().Input;
        var position = input.PointerPosition;
        if (input.PointerDown) PointerDown(position);
        else if (input.PointerHeld) PointerHeld(position);
        if (input.PointerUp) PointerUp(position);
    }

    void PointerDown(Vector2 position)
    {
        ReleasePress();
        dragging = null;
        pressPosition = position;
        var top = RaycastTop(position);
        dragCandidate = top is null ? null : FindInParents<ScrollRect>(top);
        var control = top is null ? null : FindInParents<Selectable>(top);
        if (control is not null && control.IsInteractable)
        {
            pressed = control;
            pressed.IsPressed = true;
        }
    }

    void PointerHeld(Vector2 position)
    {
        if (dragging is not null)
        {
            if (dragging.IsLive() && dragging.IsActiveAndEnabled) dragging.Drag(position, Time.UnscaledDeltaTime);
            else dragging = null;
            return;
        }
        if (dragCandidate.IsLive() && dragCandidate.IsActiveAndEnabled && Vector2.Distance(position, pressPosition) > DragThreshold)
        {
            ReleasePress();
            dragging = dragCandidate;
            dragCandidate = null;
            dragging.BeginDrag(pressPosition);
            dragging.Drag(position, Time.UnscaledDeltaTime);
            return;
        }
        if (pressed is not null)
        {
            if (!pressed.IsLive() || !pressed.IsActiveAndEnabled) { pressed = null; return; }
            var top = RaycastTop(position);
            pressed.IsPressed = top is not null && FindInParents<Selectable>(top) == pressed;
        }
    }

    void PointerUp(Vector2 position)
    {
        if (dragging is not null)
        {
            if (dragging.IsLive()) dragging.EndDrag();
            dragging = null;
        }
        dragCandidate = null;
        var control = pressed;
        ReleasePress();
        if (control is null || !control.IsLive() || !control.IsActiveAndEnabled) return;
        var top = RaycastTop(position);
        if (top is not null && FindInParents<Selectable>(top) == control) control.Click();
    }

    void ReleasePress()
    {
        if (pressed.IsLive()) pressed.IsPressed = false;
        pressed = null;
    }

    /// <summary>The nearest enabled component of a type on the object or its ancestors.</summary>
    static T? FindInParents<T>(GameObject go) where T : Behaviour
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T found && found.Enabled && !found.IsDestroyed) return found;
        }
        return null;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        pressed = null;
        dragCandidate = dragging = null;
        runtime = null;
    }
}
