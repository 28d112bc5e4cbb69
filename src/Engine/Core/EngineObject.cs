namespace Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and their components. Destruction is deferred
/// to the end of the frame; from then on the object counts as gone (<see cref="EngineObjectExtensions.IsLive"/>).
/// </summary>
public abstract class EngineObject
{
    internal bool destroyRequested;

    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.destroyRequested) return;
        target.destroyRequested = true;
        var runtime = GameRuntime.Current;
        if (runtime is null) { DestroyImmediate(target); return; }
        runtime.QueueDestroy(target);
    }

    /// <summary>Destroys at once: hooks run now and the object is gone when this returns.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>Keeps an object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.GameObject;
        if (go is null) return;
        GameRuntime.Require().Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Deep copy of a template (a stored object tree or a scene object), in the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiate(original, null, false, null, null);

    /// <summary>Copy placed under <paramref name="parent"/>, keeping the template's local coordinates.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Instantiate(original, parent, false, null, null);

    /// <summary>Copy at a world position and rotation (degrees about the view axis), optionally under a parent.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, float rotation, Transform? parent = null) where T : EngineObject
        => Instantiate(original, parent, true, position, rotation);

    static T Instantiate<T>(T original, Transform? parent, bool placed, System.Numerics.Vector3? position, float? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.Name}': it has been destroyed.");
        var sourceRoot = original as GameObject ?? ((Component)(object)original).GameObject;
        var copyRoot = ObjectCloner.Clone(sourceRoot, parent, placed ? position : null, placed ? rotation : null);
        if (original is GameObject) return (T)(object)copyRoot;
        var index = sourceRoot.IndexOfComponent((Component)(object)original);
        return (T)(object)copyRoot.ComponentAt(index);
    }

    /// <summary>Active behaviours of a type in the loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        GameRuntime.Current?.CollectActive(result);
        return result;
    }

    /// <summary>The first of <see cref="FindObjectsOfType{T}"/>, found without building the list (cheap enough for every frame).</summary>
    public static T? FindObjectOfType<T>() where T : class => GameRuntime.Current?.FirstActive<T>();

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed: what "a live instance" means.</summary>
    public static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? value)
        => value is not null && !value.IsDestroyed;
}
