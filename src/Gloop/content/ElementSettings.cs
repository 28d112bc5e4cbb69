using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine;

/// <summary>
/// One checked setting of a section element, ready to be given to each copy of its template; an element's own
/// options (<see cref="Last"/>) go after its fields, as they may depend on them.
/// </summary>
public readonly record struct ElementSetting(string Name, Action<GameObject> ApplyTo, bool Last = false);

/// <summary>
/// Per-element settings of a section file. A setting names a public field of one of the game's behaviours in the
/// template, searched on the root first and then through its children in order; the first field of that name
/// is the one set, on each copy before it wakes. An element may also define options of its own with the
/// template registry (a moving point's "secondEnd"). Names and values are checked when the file is loaded,
/// against the template.
/// </summary>
internal static class ElementSettings
{
    /// <summary>The setting named <paramref name="name"/> on <paramref name="template"/>, or null with the fault in <paramref name="fault"/>.</summary>
    public static ElementSetting? Resolve(GameObject template, IReadOnlyList<ElementOption> options, string name, JsonElement value, out string fault)
    {
        fault = "";
        foreach (var option in options)
        {
            if (option.Name != name) continue;
            if (!TryConvert(value, option.ValueType, out var given, out var need))
            {
                fault = $"setting '{name}' needs {need}, not {Describe(value)}";
                return null;
            }
            return new ElementSetting(name, copy => option.Apply(copy, given!), Last: true);
        }
        foreach (var (path, component, field) in Fields(template))
        {
            if (field.Name != name) continue;
            if (!TryConvert(value, field.FieldType, out var converted, out var need))
            {
                fault = $"setting '{name}' needs {need}, not {Describe(value)}";
                return null;
            }
            return new ElementSetting(name, copy => field.SetValue(Find(copy, path).Components[component], converted));
        }
        fault = $"has no setting '{name}' (settings: {string.Join(", ", Names(template, options))})";
        return null;
    }

    /// <summary>The names a section may set on a template, for messages and the documentation.</summary>
    public static IEnumerable<string> Names(GameObject template, IReadOnlyList<ElementOption> options) =>
        Fields(template).Select(f => f.Field.Name).Distinct().Concat(options.Select(o => o.Name));

    /// <summary>The settable fields of the game's behaviours in the tree, root first, with where each lives.</summary>
    static IEnumerable<(int[] Path, int Component, FieldInfo Field)> Fields(GameObject root)
    {
        var found = new List<(int[], int, FieldInfo)>();
        Collect(root, [], found);
        return found;
    }

    static void Collect(GameObject go, int[] path, List<(int[], int, FieldInfo)> found)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            // The engine's own components are set by their templates, not by sections.
            if (components[i] is not Behaviour || type.Assembly == typeof(Behaviour).Assembly) continue;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly && Need(f.FieldType) is not null) found.Add((path, i, f));
        }
        for (var c = 0; c < go.Transform.ChildCount; c++) Collect(go.Transform.GetChild(c).GameObject, [.. path, c], found);
    }

    static GameObject Find(GameObject root, int[] path)
    {
        var t = root.Transform;
        foreach (var i in path) t = t.GetChild(i);
        return t.GameObject;
    }

    static string? Need(Type t) =>
        t == typeof(float) || t == typeof(int) ? "a number" :
        t == typeof(bool) ? "true or false" :
        t == typeof(string) ? "a text" :
        t == typeof(Vector2) ? "[x, y]" :
        t == typeof(Color) ? "a colour \"#rrggbb\"" :
        t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}" : null;

    static bool TryConvert(JsonElement value, Type type, out object? result, out string need)
    {
        result = null;
        need = Need(type) ?? "a value a section file cannot give";
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when type == typeof(float):
                if (value.TryGetSingle(out var f) && float.IsFinite(f)) result = f;
                break;
            case JsonValueKind.Number when type == typeof(int):
                if (value.TryGetInt32(out var n)) result = n;
                else need = "a whole number";
                break;
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                result = value.GetBoolean();
                break;
            case JsonValueKind.String when type == typeof(string):
                result = value.GetString();
                break;
            case JsonValueKind.String when type == typeof(Color):
                if (Color.TryParseHex(value.GetString() ?? "", out var c)) result = c;
                break;
            case JsonValueKind.String when type.IsEnum:
                if (Enum.TryParse(type, value.GetString(), false, out var e) && Enum.IsDefined(type, e!)) result = e;
                break;
            case JsonValueKind.Array when type == typeof(Vector2) && value.GetArrayLength() == 2:
                if (value[0].TryGetSingle(out var x) && value[1].TryGetSingle(out var y) && float.IsFinite(x) && float.IsFinite(y)) result = new Vector2(x, y);
                break;
        }
        return result is not null;
    }

    static string Describe(JsonElement value) => value.ValueKind == JsonValueKind.String ? $"\"{value.GetString()}\"" : value.GetRawText();
}
