using Engine;

/// <summary>
/// A setting an element defines for itself, beyond the public fields of its behaviours: a section gives it a
/// value of <see cref="ValueType"/>, and <see cref="Apply"/> hands it to each copy after the fields are set.
/// </summary>
public sealed record ElementOption(string Name, Type ValueType, Action<GameObject, object> Apply);

/// <summary>
/// The level's element templates by name, as section files refer to them. Templates are stored object
/// trees (never in a scene); placing an element copies one.
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, ElementOption[]> options = new(StringComparer.Ordinal);

    public void Add(string name, GameObject template, params ElementOption[] elementOptions)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{name}' must be a stored template, not a scene object.", nameof(template));
        if (!templates.TryAdd(name, template)) throw new ArgumentException($"A template named '{name}' is registered already.", nameof(name));
        if (elementOptions.Length > 0) options[name] = elementOptions;
    }

    public bool TryGet(string name, out GameObject template) => templates.TryGetValue(name, out template!);

    public GameObject Get(string name) => templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No level template named '{name}'.");

    /// <summary>The settings the element named <paramref name="name"/> defines for itself; none for most.</summary>
    public IReadOnlyList<ElementOption> OptionsOf(string name) => options.TryGetValue(name, out var o) ? o : [];

    public IReadOnlyCollection<string> Names => templates.Keys;
}
