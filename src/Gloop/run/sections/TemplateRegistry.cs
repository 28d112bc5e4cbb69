using Engine;

/// <summary>
/// The level's element templates by name, as section files refer to them. Templates are stored object
/// trees (never in a scene); placing an element copies one.
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public void Add(string name, GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{name}' must be a stored template, not a scene object.", nameof(template));
        if (!templates.TryAdd(name, template)) throw new ArgumentException($"A template named '{name}' is registered already.", nameof(name));
    }

    public bool TryGet(string name, out GameObject template) => templates.TryGetValue(name, out template!);

    public GameObject Get(string name) => templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No level template named '{name}'.");

    public IReadOnlyCollection<string> Names => templates.Keys;
}
