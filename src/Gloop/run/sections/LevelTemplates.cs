using System.Reflection;

/// <summary>Every template a section file may name, registered once when the game's content is loaded.</summary>
internal static class LevelTemplates
{
    public static TemplateRegistry Create() => Create(Elements());

    /// <summary>A registry of <paramref name="elements"/>, each registered once what it is built from is there.</summary>
    public static TemplateRegistry Create(IEnumerable<ILevelElement> elements)
    {
        var registry = new TemplateRegistry();
        var waiting = elements.ToList();
        while (waiting.Count > 0)
        {
            // In the order given, each as soon as what it is built from is there: the same order on every start.
            var ready = waiting.FirstOrDefault(e => e.BuiltFrom.All(n => registry.TryGet(n, out _)))
                ?? throw new InvalidOperationException($"Level elements built from templates nobody registers: {string.Join(", ", waiting.Select(e => e.GetType().Name))}.");
            ready.Register(registry);
            waiting.Remove(ready);
        }
        return registry;
    }

    /// <summary>One of each <see cref="ILevelElement"/> in the game, by class name.</summary>
    public static IEnumerable<ILevelElement> Elements() => typeof(ILevelElement).Assembly.GetTypes()
        .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ILevelElement).IsAssignableFrom(t))
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .Select(t => (ILevelElement)Activator.CreateInstance(t, nonPublic: true)!);
}
