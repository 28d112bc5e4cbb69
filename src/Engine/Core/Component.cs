namespace Engine;

/// <summary>A part attached to one object. Engine components (transform, bodies, renderers) and game behaviours derive from it.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;

    // Read by nearly every hook (through Transform too): the refusal is out of line so the read itself is inlined.
    public GameObject GameObject => gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    internal GameObject? GameObjectOrNull => gameObject;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => string.Equals(GameObject.Tag, tag, StringComparison.Ordinal);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => gameObject = owner;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>Shallow copy used by object copying; engine state is reset by <see cref="ResetCopiedState"/>.</summary>
    internal virtual Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.IsDestroyed = false;
        copy.destroyRequested = false;
        copy.ResetCopiedState();
        return copy;
    }

    /// <summary>Clears run-time state a copy must not share with its template (engine handles, caches).</summary>
    internal virtual void ResetCopiedState() { }

    /// <summary>Called when the owning object becomes active in the hierarchy (or the component is added to an active one).</summary>
    internal virtual void OnBecameActive() { }

    /// <summary>Called when the owning object stops being active in the hierarchy, or before the component is destroyed.</summary>
    internal virtual void OnBecameInactive() { }

    /// <summary>Final engine clean-up when destroyed (after the game's destroy hook).</summary>
    internal virtual void OnDestroyedInternal() { }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) { GameObject.DestroyNow(); return; }
        GameObject.RemoveComponentNow(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        destroyRequested = true;
    }
}
