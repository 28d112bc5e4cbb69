namespace Engine;

/// <summary>
/// A scene object: name, exact-string tag, layer name, active flag, a transform and components.
/// An object made with <see cref="CreateTemplate"/> (or under one) belongs to no scene: it is a stored
/// template whose behaviours never run until it is copied with <see cref="EngineObject.Instantiate{T}(T)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";
    public const string DefaultLayer = "Default";

    readonly List<Component> components = new();
    bool activeSelf = true;
    // Every enabled behaviour with a frame hook is asked this several times a frame; walking the parents each
    // time was the largest single cost of a headless frame. Kept right by every change of a flag or a parent.
    bool activeInHierarchy = true;
    string name;
    ProcessMode processMode;
    // The engine asks every running behaviour's mode several times a frame; walking the parents each time was
    // about a sixth of a headless frame. Inherit means "not known": a set mode is never Inherit.
    ProcessMode effectiveModeCache;

    public override string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = UntaggedTag;
    public string Layer { get; set; } = DefaultLayer;
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => activeSelf;

    /// <summary>How this object and the children that inherit it run while the game is paused.</summary>
    public ProcessMode ProcessMode
    {
        get => processMode;
        set
        {
            if (processMode != value)
            {
                processMode = value;
                ForgetEffectiveProcessMode();
            }
            if (value != ProcessMode.Inherit) GameRuntime.Current?.UseProcessModes();
        }
    }

    /// <summary>The mode this object runs by: its own, else the nearest parent's that is set, else <see cref="ProcessMode.Always"/>.</summary>
    public ProcessMode EffectiveProcessMode
    {
        get
        {
            if (effectiveModeCache != ProcessMode.Inherit) return effectiveModeCache;
            var mode = ProcessMode.Always;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.processMode != ProcessMode.Inherit) { mode = t.GameObject.processMode; break; }
            return effectiveModeCache = mode;
        }
    }

    /// <summary>Drops the remembered mode of this object and its subtree: its mode or its parent changed.</summary>
    internal void ForgetEffectiveProcessMode()
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.BeforeFramesChange();
        effectiveModeCache = ProcessMode.Inherit;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.ForgetEffectiveProcessMode();
    }

    /// <summary>True when this object and every parent up to its root are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Brings the remembered hierarchy flag of this object and its subtree up to date after its own flag or its parent changed.</summary>
    internal void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var value = activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
        // The subtree was right for the old value; if it stands, nothing below can have changed.
        if (value == activeInHierarchy) return;
        activeInHierarchy = value;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.UpdateActiveInHierarchy();
    }

    /// <summary>Creates an object in the active scene (a template when no scene is running).</summary>
    public GameObject(string name = "GameObject") : this(name, GameRuntime.Current?.Scenes.SceneForNewObjects) { }

    GameObject(string name, Scene? scene)
    {
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>A stored template: never part of a scene, never updated; copy it to use it.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    internal static GameObject CreateDetached(string name, Scene? scene) => new(name, scene);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Active objects in the loaded scenes that carry exactly this tag.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameRuntime.Require().FindWithTag(tag);

    /// <summary>The first active object with the exact tag, in scene order; found without building a list.</summary>
    public static GameObject? FindWithTag(string tag) => GameRuntime.Require().FirstWithTag(tag);

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Transform>())
            if (t.Name == name) return t.GameObject;
        return null;
    }

    internal void CopyStateFrom(GameObject source)
    {
        Tag = source.Tag;
        Layer = source.Layer;
        activeSelf = source.activeSelf;
        UpdateActiveInHierarchy();
        ProcessMode = source.processMode;
        Transform.LocalPosition = source.Transform.LocalPosition;
        Transform.LocalRotation = source.Transform.LocalRotation;
        Transform.LocalScale = source.Transform.LocalScale;
    }

    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an already constructed component (useful when the constructor takes arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.Attach(this);
        components.Add(component);
        ActivateComponent(component);
        return component;
    }

    internal void AttachCopiedComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    static void ActivateComponent(Component component)
    {
        if (component.GameObject.Scene is null) return;
        if (component is Behaviour b) b.RefreshEnabledState();
        else if (component.GameObject.ActiveInHierarchy && !(GameRuntime.Current?.AwakeDeferred ?? false)) component.OnBecameActive();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal int IndexOfComponent(Component component) => components.IndexOf(component);
    internal Component ComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        UpdateActiveInHierarchy();
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        if (ActiveInHierarchy != wasActiveInHierarchy) RefreshSubtree();
    }

    /// <summary>Re-evaluates every component of the subtree against its current active state.</summary>
    internal void RefreshSubtree()
    {
        if (Scene is null || IsDestroyed) return;
        if (GameRuntime.Current?.AwakeDeferred ?? false) return;
        var active = ActiveInHierarchy;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) b.RefreshEnabledState();
            else if (active) c.OnBecameActive();
            else c.OnBecameInactive();
        }
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshSubtree();
    }

    /// <summary>Sets the scene of a freshly copied object without touching root lists.</summary>
    internal void MoveToSceneForCopy(Scene? scene) => Scene = scene;

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        destroyRequested = true;
        while (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(Transform.ChildCount - 1).GameObject;
            child.DestroyNow();
        }
        for (var i = components.Count - 1; i >= 0; i--) TearDown(components[i]);
        Transform.DetachForDestroy();
        Scene = null;
        IsDestroyed = true;
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        TearDown(component);
        components.Remove(component);
    }

    static void TearDown(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour b)
        {
            if (b.enableHookDelivered) { b.enableHookDelivered = false; SafeHook(b, static x => x.CallDisable()); }
            if (b.awoken) SafeHook(b, static x => x.CallDestroy());
        }
        else if (component.GameObject.ActiveInHierarchy) component.OnBecameInactive();
        component.OnDestroyedInternal();
        component.MarkDestroyed();
    }

    static void SafeHook(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { Log.Exception(e); }
    }
}
