/*
 * Decides whether a title-data value may be stored, and reports problems as a list of messages
 * rather than by throwing. Validate works in stages: key, length, shape lookup, JSON parsing,
 * member types, then value rules. The key, length and parsing stages return at once on failure,
 * and value rules run only when the shape check found nothing. That order matters, because the
 * value helpers read members with getters that throw on a wrong type.
 */
using System.Text.Json;

namespace Backend.Content;

/// <summary>
/// Checks a title-data value before it is stored: the four tuning records must have their shape and
/// values the game can run with; any other key is stored as plain text.
/// </summary>
public static class TitleDataValidator
{
    /// <summary>Longest title-data value accepted.</summary>
    public const int MaxValueLength = 1024 * 1024;

    /// <returns>The problems found; empty when the value may be stored.</returns>
    public static IReadOnlyList<string> Validate(string key, string text)
    {
        var errors = new List<string>();
        if (string.IsNullOrEmpty(key) || key.Length > 64 || key.Any(char.IsControl))
        {
            errors.Add("The key must be 1 to 64 characters without control characters.");
            return errors;
        }

        // Length counts UTF-16 units, not bytes, and is tested before parsing so an oversized text
        // is never parsed.
        if (text.Length > MaxValueLength)
        {
            errors.Add($"The value is longer than {MaxValueLength} characters.");
            return errors;
        }

        var shape = TitleDataShapes.ShapeOf(key);
        if (shape is null)
        {
            return errors;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            errors.Add($"\"{key}\" must be JSON: {ex.Message}");
            return errors;
        }

        // Elements can't be read once their document is disposed, so all checks happen inside this
        // block; only strings leave it.
        using (document)
        {
            var root = document.RootElement;
            shape.Check(root, "$", errors);
            // CheckValues assumes every present member has its type, so any shape error skips it.
            if (errors.Count == 0)
            {
                CheckValues(key, root, errors);
            }
        }

        return errors;
    }

    private static void CheckValues(string key, JsonElement root, List<string> errors)
    {
        switch (key)
        {
            case TitleDataShapes.Settings:
                CheckSettings(root, errors);
                break;
            case TitleDataShapes.Globals:
                // A missing member gives null, which does not match "< 0", so leaving it out is
                // accepted.
                if (Int(root, "ReviveLimiter") is < 0)
                {
                    errors.Add("$.ReviveLimiter: must not be negative.");
                }

                break;
            case TitleDataShapes.VanitySettings:
                CheckEntries(root, "GloopyINFOs", errors, (entry, path) =>
                {
                    if (Float(entry, "PlayerThrustMultiplier") is <= 0)
                    {
                        errors.Add($"{path}.PlayerThrustMultiplier: must be above 0.");
                    }

                    foreach (var member in new[] { "JumpEnergyCost", "JumpPointEnergyFlyThrough", "JumpPointEnergySticky", "InsufficientEnergyPenalty" })
                    {
                        if (Float(entry, member) is < 0)
                        {
                            errors.Add($"{path}.{member}: must not be negative.");
                        }
                    }
                });
                // The comparison is exact, so "Default" does not count. When the list is missing,
                // this error is added beside the one from CheckEntries.
                if (!Ids(root, "GloopyINFOs").Contains("default"))
                {
                    errors.Add("$.GloopyINFOs: the skin \"default\" must be listed.");
                }

                break;
            case TitleDataShapes.UpgradeSettings:
                CheckEntries(root, "UpgradeINFOs", errors, (entry, path) =>
                {
                    // Unlike the other range tests, "is not > 0" also matches null, so a missing
                    // MaxEnergy is reported.
                    if (Int(entry, "MaxEnergy") is not > 0)
                    {
                        errors.Add($"{path}.MaxEnergy: must be given and above 0.");
                    }
                });
                break;
        }
    }

    private static void CheckSettings(JsonElement root, List<string> errors)
    {
        // Listed from easiest to hardest, because the order test below compares neighbours in this
        // array.
        int?[] thresholds =
        [
            Int(root, "VeryEasyDifficultyThreshold"), Int(root, "EasyDifficultyThreshold"),
            Int(root, "MediumDifficultyThreshold"), Int(root, "HardDifficultyThreshold"),
        ];
        // Missing thresholds are dropped, so the neighbours of a gap are compared: 5, missing, 3,
        // 20 gives the pairs (5, 3) and (3, 20), and the first fails. Equal neighbours pass.
        var given = thresholds.Where(t => t is not null).Select(t => t!.Value).ToList();
        if (given.Any(t => t < 0) || given.Zip(given.Skip(1)).Any(pair => pair.First > pair.Second))
        {
            errors.Add("$: the four difficulty thresholds must be 0 or more and in ascending order.");
        }

        if (Int(root, "redWallSwitchSpawnChance") is < 0 or > 100)
        {
            errors.Add("$.redWallSwitchSpawnChance: must be a percentage from 0 to 100.");
        }

        if (Int(root, "redWallSwitchSpawnLevelPassedThreshold") is < 0)
        {
            errors.Add("$.redWallSwitchSpawnLevelPassedThreshold: must not be negative.");
        }

        if (root.TryGetProperty("Milestones", out var milestones))
        {
            var values = milestones.EnumerateArray().Select(m => m.GetInt32()).ToList();
            // Strict, unlike the thresholds: 10, 20, 20 fails on its last pair. An empty list
            // passes.
            if (values.Any(v => v <= 0) || values.Zip(values.Skip(1)).Any(pair => pair.First >= pair.Second))
            {
                errors.Add("$.Milestones: must be positive distances in strictly ascending order.");
            }
        }
    }

    /// <summary>
    /// Runs the rules shared by both entry lists, then the caller's own check for each entry. The
    /// shape check must have passed, since the list is enumerated as an array and its entries read
    /// as objects.
    /// </summary>
    private static void CheckEntries(JsonElement root, string listName, List<string> errors, Action<JsonElement, string> check)
    {
        if (!root.TryGetProperty(listName, out var list))
        {
            errors.Add($"$.{listName}: the list is required.");
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var path = $"$.{listName}[{i++}]";
            // GetString returns null for a JSON null, so a missing, null or empty ID gets the same
            // error. Only non-empty IDs enter the duplicate set, which is case-sensitive.
            var id = entry.TryGetProperty("ID", out var idValue) ? idValue.GetString() : null;
            if (string.IsNullOrEmpty(id))
            {
                errors.Add($"{path}.ID: every entry needs a non-empty ID.");
            }
            else if (!seen.Add(id))
            {
                errors.Add($"{path}.ID: \"{id}\" is listed twice.");
            }

            if (Int(entry, "Cost") is < 0)
            {
                errors.Add($"{path}.Cost: must not be negative.");
            }

            // Runs even when the ID or cost was refused, so one pass reports all of an entry's
            // problems.
            check(entry, path);
        }
    }

    /// <summary>
    /// Skips missing and null IDs and gives an empty set when the list is absent, so the caller can
    /// test membership without further checks.
    /// </summary>
    private static HashSet<string> Ids(JsonElement root, string listName)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (root.TryGetProperty(listName, out var list))
        {
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.TryGetProperty("ID", out var id) && id.GetString() is { } text)
                {
                    ids.Add(text);
                }
            }
        }

        return ids;
    }

    /// <summary>
    /// Null stands for a missing member only. GetInt32 throws on a non-number or a value outside 32
    /// bits, which the earlier shape check rules out.
    /// </summary>
    private static int? Int(JsonElement element, string member) =>
        element.TryGetProperty(member, out var value) ? value.GetInt32() : null;

    private static double? Float(JsonElement element, string member) =>
        element.TryGetProperty(member, out var value) ? value.GetDouble() : null;
}
