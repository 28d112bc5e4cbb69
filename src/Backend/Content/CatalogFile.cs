/*
 * Turns catalog text into item records, collecting problems as it goes instead of stopping at the
 * first. Parse checks the root, hands the array elements to ParseItem one by one, then lets
 * CheckIds compare the items with each other. One error list is passed through these steps, and
 * only if it is still empty at the end does the caller get a catalog. The helpers return null both
 * for an absent member and for a refused one, so the list alone tells the two apart.
 */
using System.Globalization;
using System.Text.Json;
using Backend.Storage;

namespace Backend.Content;

/// <summary>
/// A catalog as an operator writes it: {"CatalogVersion": "...", "Items": [...]}. Custom data may be
/// given as an object or as its JSON text; it is stored as text, the form clients read.
/// </summary>
public sealed record CatalogFile(string CatalogVersion, IReadOnlyList<CatalogItemRecord> Items)
{
    public const string RedemptionTypeKey = "TYPE";
    /// <summary>
    /// Custom data whose TYPE is exactly this text must also carry a valid AMOUNT; CheckCustomData
    /// enforces it.
    /// </summary>
    public const string InkCoinsType = "VevuzeZivedav";
    public const string CustomizationType = "Customization";

    /// <summary>
    /// UnknownMembers reports any name outside these lists, so a new member must be added here as
    /// well as read below.
    /// </summary>
    private static readonly string[] FileMembers = ["CatalogVersion", "Items"];
    private static readonly string[] ItemMembers = ["ItemId", "DisplayName", "Description", "CustomData", "Bundle", "UsageCount"];

    /// <summary>Parses and checks the whole file; on any problem returns null and the problems.</summary>
    public static CatalogFile? Parse(string text, out IReadOnlyList<string> problems)
    {
        var errors = new List<string>();
        // The caller gets the same list that the steps below fill, so problems added later are
        // visible through it.
        problems = errors;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            errors.Add("The catalog file is not JSON: " + ex.Message);
            return null;
        }

        // Elements read from the document's memory and fail once it is disposed, so the records
        // take only strings, lists and numbers out of this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add("$: the catalog file must be a JSON object.");
                return null;
            }

            UnknownMembers(root, FileMembers, "$", errors);
            // A missing version and one of the wrong kind both become null, which the next check
            // reports. Parsing then goes on, so problems in the items are reported too.
            var version = root.TryGetProperty("CatalogVersion", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (string.IsNullOrWhiteSpace(version) || version.Length > 64)
            {
                errors.Add("$.CatalogVersion: a name of 1 to 64 characters is required.");
            }

            if (!root.TryGetProperty("Items", out var itemsElement) || itemsElement.ValueKind != JsonValueKind.Array)
            {
                errors.Add("$.Items: an array of items is required.");
                return null;
            }

            var items = new List<CatalogItemRecord>();
            var i = 0;
            foreach (var element in itemsElement.EnumerateArray())
            {
                // The index also advances past refused elements, so a path gives the position in
                // the file: "$.Items[2]" is the third element even if the second was refused.
                var item = ParseItem(element, $"$.Items[{i++}]", errors);
                if (item is not null)
                {
                    items.Add(item);
                }
            }

            // Only items that ParseItem returned are compared, so a bundle naming an item refused
            // for its overlong id is reported as well.
            CheckIds(items, errors);
            // The version cannot be null here, because a null one has already added an error.
            return errors.Count == 0 ? new CatalogFile(version!, items) : null;
        }
    }

    /// <summary>
    /// Returns null only when the element is no object or has no usable id. An item with other
    /// problems is still returned, so its id counts in CheckIds, while the recorded errors keep the
    /// catalog from being returned.
    /// </summary>
    private static CatalogItemRecord? ParseItem(JsonElement element, string path, List<string> errors)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{path}: each item must be a JSON object.");
            return null;
        }

        UnknownMembers(element, ItemMembers, path, errors);
        var itemId = OptionalString(element, "ItemId", path, errors);
        if (string.IsNullOrWhiteSpace(itemId) || itemId.Length > 64)
        {
            errors.Add($"{path}.ItemId: an id of 1 to 64 characters is required.");
            return null;
        }

        var displayName = OptionalString(element, "DisplayName", path, errors);
        var description = OptionalString(element, "Description", path, errors);
        var customData = ParseCustomData(element, path, errors);
        var bundle = ParseBundle(element, path, errors);

        int? uses = null;
        if (element.TryGetProperty("UsageCount", out var usesElement) && usesElement.ValueKind != JsonValueKind.Null)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 2.5 and for 3000000000, which does not fit an int; 0 parses but
            // fails the last test.
            if (usesElement.ValueKind != JsonValueKind.Number || !usesElement.TryGetInt32(out var count) || count < 1)
            {
                errors.Add($"{path}.UsageCount: must be a whole number of 1 or more, or null for an item without uses.");
            }
            else
            {
                uses = count;
            }
        }

        return new CatalogItemRecord(itemId, displayName, description, customData, bundle, uses);
    }

    /// <summary>
    /// Accepts both forms and brings them to one: the object {"TYPE": "x"} and a string holding
    /// that text are both stored as {"TYPE":"x"}. Absent or null custom data stays null.
    /// </summary>
    private static string? ParseCustomData(JsonElement item, string path, List<string> errors)
    {
        if (!item.TryGetProperty("CustomData", out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        string text;
        JsonElement data;
        // Declared outside the try so that the finally block can dispose it after the data has
        // been serialized; it stays null when the data came as an object.
        JsonDocument? parsed = null;
        try
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                data = element;
                text = element.GetRawText();
            }
            else if (element.ValueKind == JsonValueKind.String)
            {
                text = element.GetString()!;
                try
                {
                    parsed = JsonDocument.Parse(text);
                }
                catch (JsonException)
                {
                    errors.Add($"{path}.CustomData: the text is not JSON.");
                    return null;
                }

                data = parsed.RootElement;
            }
            else
            {
                errors.Add($"{path}.CustomData: must be a JSON object or its text.");
                return null;
            }

            CheckCustomData(data, path, errors);
            return JsonSerializer.Serialize(data);
        }
        finally
        {
            parsed?.Dispose();
        }
    }

    /// <summary>Clients read custom data as an object of string values; redemption items need their amount.</summary>
    private static void CheckCustomData(JsonElement data, string path, List<string> errors)
    {
        // Text such as "[1]" is valid JSON and gets this far. Without the return, enumerating its
        // properties would throw.
        if (data.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{path}.CustomData: must be a JSON object.");
            return;
        }

        foreach (var property in data.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                errors.Add($"{path}.CustomData.{property.Name}: every value must be a string.");
            }
        }

        if (data.TryGetProperty(RedemptionTypeKey, out var type) && type.ValueKind == JsonValueKind.String
            && type.GetString() == InkCoinsType)
        {
            var amount = data.TryGetProperty("AMOUNT", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            // NumberStyles.None admits digits only: "250" passes, while "+5", " 5" and "1,000" do
            // not parse. "3000000000" overflows and is refused too, and "0" parses but is not
            // positive.
            if (amount is null || !int.TryParse(amount, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
            {
                errors.Add($"{path}.CustomData.AMOUNT: a \"{InkCoinsType}\" item needs a positive whole AMOUNT, written as a string.");
            }
        }
    }

    /// <summary>
    /// Null means the item is no bundle; an empty BundledItemIds array gives an empty list instead.
    /// Whether the ids exist is left to CheckIds, which needs the whole catalog.
    /// </summary>
    private static List<string>? ParseBundle(JsonElement item, string path, List<string> errors)
    {
        if (!item.TryGetProperty("Bundle", out var bundle) || bundle.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // Each test guards the next: TryGetProperty throws on a non-object and EnumerateArray on a
        // non-array, so the order must stay.
        if (bundle.ValueKind != JsonValueKind.Object
            || !bundle.TryGetProperty("BundledItemIds", out var ids) || ids.ValueKind != JsonValueKind.Array
            || ids.EnumerateArray().Any(id => id.ValueKind != JsonValueKind.String))
        {
            errors.Add($"{path}.Bundle: must be {{\"BundledItemIds\": [item ids]}} or null.");
            return null;
        }

        return ids.EnumerateArray().Select(id => id.GetString()!).ToList();
    }

    /// <summary>
    /// The first pass gathers the ids before the second checks bundles, so a bundle may name an
    /// item listed after it. With items A and B, A may contain B; A containing itself or an
    /// unlisted C is reported.
    /// </summary>
    private static void CheckIds(List<CatalogItemRecord> items, List<string> errors)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            if (!ids.Add(item.ItemId))
            {
                errors.Add($"Item \"{item.ItemId}\" is listed twice.");
            }
        }

        foreach (var item in items)
        {
            foreach (var contained in item.BundledItemIds ?? [])
            {
                if (contained == item.ItemId || !ids.Contains(contained))
                {
                    errors.Add($"Bundle \"{item.ItemId}\" lists \"{contained}\", which is not another item of this catalog.");
                }
            }
        }
    }

    /// <summary>
    /// An explicit null counts as absent and adds no error. A wrong kind adds one and also returns
    /// null, so a numeric ItemId is reported twice: here as not a string, and in ParseItem as a
    /// missing id.
    /// </summary>
    private static string? OptionalString(JsonElement element, string member, string path, List<string> errors)
    {
        if (!element.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            errors.Add($"{path}.{member}: must be a string.");
            return null;
        }

        return value.GetString();
    }

    /// <summary>
    /// The element must already be known to be an object. Names match by exact case, so "itemId" is
    /// reported.
    /// </summary>
    private static void UnknownMembers(JsonElement element, string[] known, string path, List<string> errors)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!known.Contains(property.Name, StringComparer.Ordinal))
            {
                // Arrays compare by reference, so the wording is right only while the caller
                // passes the FileMembers field itself; a copy would be called an item.
                errors.Add($"{path}.{property.Name}: not a member of a catalog {(known == FileMembers ? "file" : "item")}.");
            }
        }
    }
}
