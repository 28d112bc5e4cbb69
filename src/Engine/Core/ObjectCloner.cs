using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// A field value that needs its own copy when its component is copied (for example a click event's
/// listener list). References inside it that point into the copied tree should be remapped through the context.
/// </summary>
public interface ICopiedWithComponent
{
    object CopyFor(ObjectCopyContext context);
}

/// <summary>Maps originals of the tree being copied to their copies.</summary>
public sealed class ObjectCopyContext
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies in the copied tree, otherwise the original.</summary>
    public T Remap<T>(T original) where T : class
        => original is not null && map.TryGetValue(original, out var copy) ? (T)copy : original!;
}

/// <summary>
/// Deep copies of object trees. Every component is copied field by field; references to objects and
/// components inside the copied tree are pointed at their copies, references outside it stay. Lists and
/// arrays are copied (with remapped elements) so a copy never shares them with its template; other values
/// are shared unless they implement <see cref="ICopiedWithComponent"/>.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent, Vector3? position, float? rotation)
    {
        var runtime = GameRuntime.Current;
        var scene = parent is not null ? parent.GameObject.Scene : runtime?.Scenes.SceneForNewObjects;
        var context = new ObjectCopyContext();
        var copies = new List<Component>();
        runtime?.BeginDeferAwake();
        GameObject root;
        try
        {
            root = CopyTree(source, parent, scene, context, copies);
            if (parent is null) scene?.AddRoot(root);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            foreach (var copy in copies) RemapFields(copy, context);
        }
        finally
        {
            runtime?.EndDeferAwake();
        }
        root.RefreshSubtree();
        return root;
    }

    static GameObject CopyTree(GameObject source, Transform? parent, Scene? scene, ObjectCopyContext context, List<Component> copies)
    {
        var go = GameObject.CreateDetached(source.Name, null);
        go.CopyStateFrom(source);
        context.map[source] = go;
        context.map[source.Transform] = go.Transform;
        go.Transform.AttachClone(parent);
        go.MoveToSceneForCopy(scene);
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var copy = component.CloneShallow();
            context.map[component] = copy;
            go.AttachCopiedComponent(copy);
            copies.Add(copy);
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, go.Transform, scene, context, copies);
        return go;
    }

    static void RemapFields(Component copy, ObjectCopyContext context)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, context);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    static object MapValue(object value, ObjectCopyContext context)
    {
        switch (value)
        {
            case EngineObject eo:
                return context.map.TryGetValue(eo, out var copy) ? copy : eo;
            case ICopiedWithComponent custom:
                return custom.CopyFor(context);
            case Array array:
            {
                var result = (Array)array.Clone();
                for (var i = 0; i < result.Length; i++)
                {
                    var item = result.GetValue(i);
                    if (item is not null) result.SetValue(MapValue(item, context), i);
                }
                return result;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) result.Add(item is null ? null : MapValue(item, context));
                return result;
            }
            default:
                return value;
        }
    }

    /// <summary>Instance fields declared by component classes below the engine's own bases.</summary>
    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                if (f.FieldType.IsValueType) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}

/// <summary>Marks a reference field an object copy leaves as it is (neither remapped nor duplicated).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
