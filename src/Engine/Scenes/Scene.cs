/*
 * Holds a scene's name, loaded flag and list of root objects, which engine code edits and public
 * callers see through a read-only interface.
 */
namespace Engine;

/// <summary>A loaded scene: the root objects that belong to it.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    internal List<GameObject> RootList => roots;

    internal void AddRoot(GameObject go)
    {
        // Adding a root twice keeps one entry, in its first position.
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => $"Scene({Name})";
}
