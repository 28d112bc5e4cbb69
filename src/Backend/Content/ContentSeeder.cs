using Backend.Storage;

namespace Backend.Content;

/// <summary>
/// Fills a fresh database with the title's shipped content: each tuning record and each catalog
/// that the database does not have yet. What an operator has set is never overwritten. Everything
/// is checked before anything is written, so broken content leaves the database as it was.
/// </summary>
internal static class ContentSeeder
{
    public static async Task SeedMissingAsync(IBackendStore store, string contentDirectory, DateTimeOffset now, CancellationToken ct)
    {
        var existing = await store.GetTitleDataAsync(TitleDataShapes.Keys, ct).ConfigureAwait(false);
        var titleData = new List<(string Key, string Value)>();
        foreach (var key in TitleDataShapes.Keys.Where(k => !existing.ContainsKey(k)))
        {
            var file = Path.Combine(contentDirectory, "title-data", key + ".json");
            var text = ReadContent(file);
            var problems = TitleDataValidator.Validate(key, text);
            if (problems.Count > 0)
            {
                throw new InvalidDataException($"Seed content {file} is not valid: {string.Join(" ", problems)}");
            }

            titleData.Add((key, text));
        }

        var catalogs = new List<CatalogFile>();
        var catalogFolder = Path.Combine(contentDirectory, "catalogs");
        if (Directory.Exists(catalogFolder))
        {
            foreach (var file in Directory.EnumerateFiles(catalogFolder, "*.json").Order(StringComparer.Ordinal))
            {
                var catalog = CatalogFile.Parse(ReadContent(file), out var problems)
                    ?? throw new InvalidDataException($"Seed content {file} is not valid: {string.Join(" ", problems)}");
                if (await store.GetCatalogAsync(catalog.CatalogVersion, ct).ConfigureAwait(false) is null)
                {
                    catalogs.Add(catalog);
                }
            }
        }

        foreach (var (key, value) in titleData)
        {
            await store.SetTitleDataAsync(key, value, now, ct).ConfigureAwait(false);
        }

        foreach (var catalog in catalogs)
        {
            await store.SetCatalogAsync(catalog.CatalogVersion, catalog.Items, now, ct).ConfigureAwait(false);
        }
    }

    private static string ReadContent(string file)
    {
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"Seed content {file} is missing; the Backend's content folder must ship with it.", file);
        }

        return File.ReadAllText(file);
    }
}
