/*
 * Describes JSON records as data and walks a parsed element against that description, collecting
 * problems instead of throwing. A shape lists its members, and each member's kind is a scalar, a
 * nested record or a list, so shapes compose into a tree. Check handles one object and passes each
 * present member to CheckValue, which goes back into Check for a nested record and into itself for
 * list elements. The caller supplies the error list and the starting path, and each level extends
 * the path so a message points at the exact spot.
 */
using System.Text.Json;

namespace Backend.Content;

/// <summary>The JSON type a record member must have.</summary>
internal abstract record MemberKind
{
    /// <summary>
    /// Fits recognises Int, Float and Bool by reference, so use these instances: another Scalar,
    /// even with equal text, would be checked as a string.
    /// </summary>
    public static readonly MemberKind Int = new Scalar("an integer");
    public static readonly MemberKind Float = new Scalar("a number");
    public static readonly MemberKind Bool = new Scalar("true or false");
    public static readonly MemberKind String = new Scalar("a string or null");

    public static MemberKind RecordOf(RecordShape shape) => new Nested(shape);

    public static MemberKind ListOf(MemberKind element) => new List(element);

    public sealed record Scalar(string Description) : MemberKind;

    public sealed record Nested(RecordShape Shape) : MemberKind;

    public sealed record List(MemberKind Element) : MemberKind;
}

/// <summary>
/// The members of one stored record, checked the way the game reads it: any member may be missing
/// (it keeps its default), but a member that is present must have its type, and a member the record
/// does not have is refused because the game would silently drop it.
/// </summary>
internal sealed record RecordShape(string Name, IReadOnlyList<(string Member, MemberKind Kind)> Members)
{
    public void Check(JsonElement element, string path, List<string> errors)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{path}: {Name} must be a JSON object.");
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            // Members holds tuples, so a failed search gives a default tuple whose Member is null;
            // that marks an unknown name.
            var member = Members.FirstOrDefault(m => string.Equals(m.Member, property.Name, StringComparison.Ordinal));
            if (member.Member is null)
            {
                errors.Add($"{path}.{property.Name}: {Name} has no member of that name (names are case-sensitive).");
                continue;
            }

            CheckValue(property.Value, member.Kind, $"{path}.{property.Name}", errors);
        }
    }

    private static void CheckValue(JsonElement value, MemberKind kind, string path, List<string> errors)
    {
        switch (kind)
        {
            case MemberKind.Nested nested:
                nested.Shape.Check(value, path, errors);
                break;
            // A list kind with a non-array value, null included, falls to the next case. A scalar
            // that fits matches no case and adds nothing.
            case MemberKind.List list when value.ValueKind == JsonValueKind.Array:
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    CheckValue(item, list.Element, $"{path}[{i++}]", errors);
                }

                break;
            case MemberKind.List:
                errors.Add($"{path}: must be a JSON array.");
                break;
            case MemberKind.Scalar scalar when !Fits(value, kind):
                errors.Add($"{path}: must be {scalar.Description}.");
                break;
        }
    }

    private static bool Fits(JsonElement value, MemberKind kind)
    {
        if (ReferenceEquals(kind, MemberKind.Int))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for 2.5 or 3000000000.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _);
        }

        if (ReferenceEquals(kind, MemberKind.Float))
        {
            // The bound keeps the value within single precision: 1e39 is refused.
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue;
        }

        if (ReferenceEquals(kind, MemberKind.Bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
        }

        return value.ValueKind is JsonValueKind.String or JsonValueKind.Null;
    }
}
