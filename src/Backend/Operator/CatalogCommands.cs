/*
 * Builds the catalog command, whose set subcommand parses a catalog file and stores its items
 * under the version the file names, passing along the time provider's current time.
 */
using System.CommandLine;
using Backend.Content;

namespace Backend.Operator;

internal static class CatalogCommands
{
    public static Command Create(TimeProvider time)
    {
        var db = OperatorContext.DatabaseOption();
        var file = new Option<string>("--file") { Description = "Catalog file: {\"CatalogVersion\": ..., \"Items\": [...]}.", Required = true };
        var set = new Command("set", "Replace a whole catalog version with the items of a file.") { db, file };
        set.SetAction(async result =>
        {
            // Parsing comes before the store is opened, so an invalid file leaves the database
            // untouched. A null result means failure; the problems are joined into one exception,
            // which BackendCommandLine.RunAsync prints before returning 1.
            var catalog = CatalogFile.Parse(OperatorContext.ReadFile(result.GetRequiredValue(file)), out var problems)
                ?? throw new OperatorException("Not stored; the catalog file is not valid:\n  " + string.Join("\n  ", problems));
            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            await store.SetCatalogAsync(catalog.CatalogVersion, catalog.Items, time.GetUtcNow()).ConfigureAwait(false);
            Console.WriteLine($"Stored catalog \"{catalog.CatalogVersion}\" with {catalog.Items.Count} items.");
        });

        var command = new Command("catalog", "Manage the item catalogs.");
        command.Add(set);
        return command;
    }
}
