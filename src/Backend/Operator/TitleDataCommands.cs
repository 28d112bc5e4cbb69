/*
 * Builds the title-data command with its set and get subcommands, which write and read one stored
 * text by key. Set puts its checks before the store: key rules, reading the file, then validating
 * the content, so a refused file never opens the database. Get only looks the key up.
 */
using System.CommandLine;
using Backend.Content;

namespace Backend.Operator;

/// <summary>
/// Holds no state; each action opens the store and disposes it when done.
/// </summary>
internal static class TitleDataCommands
{
    public static Command Create(TimeProvider time)
    {
        var command = new Command("title-data", "Read or replace one title-data key.");
        command.Add(Set(time));
        command.Add(Get());
        return command;
    }

    /// <summary>
    /// Replaces the value as a whole with the text of the file, stamped with the current time.
    /// </summary>
    private static Command Set(TimeProvider time)
    {
        var db = OperatorContext.DatabaseOption();
        var key = new Option<string>("--key") { Description = "The title-data key, e.g. Settings.", Required = true };
        var file = new Option<string>("--file") { Description = "File whose text becomes the value.", Required = true };
        var command = new Command("set", "Store a file as the value of a title-data key; the four tuning records are checked first.") { db, key, file };
        command.SetAction(async result =>
        {
            var keyName = result.GetRequiredValue(key);
            OperatorContext.CheckKey(keyName);
            var text = OperatorContext.ReadFile(result.GetRequiredValue(file));
            var problems = TitleDataValidator.Validate(keyName, text);
            // An empty list means the text may be stored. Otherwise all problems are shown
            // together, one per indented line, so they can be corrected in one pass.
            if (problems.Count > 0)
            {
                throw new OperatorException($"Not stored; the file is not a valid \"{keyName}\":\n  " + string.Join("\n  ", problems));
            }

            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            await store.SetTitleDataAsync(keyName, text, time.GetUtcNow()).ConfigureAwait(false);
            // Counts UTF-16 units, not bytes, so the number can differ from the file's size.
            Console.WriteLine($"Stored title data \"{keyName}\" ({text.Length} characters).");
        });
        return command;
    }

    private static Command Get()
    {
        var db = OperatorContext.DatabaseOption();
        var key = new Option<string>("--key") { Description = "The title-data key.", Required = true };
        var command = new Command("get", "Print the stored text of a title-data key.") { db, key };
        command.SetAction(async result =>
        {
            var keyName = result.GetRequiredValue(key);
            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            var values = await store.GetTitleDataAsync([keyName]).ConfigureAwait(false);
            // A missing key is an error, which keeps it apart from a stored empty text.
            if (!values.TryGetValue(keyName, out var value))
            {
                throw new OperatorException($"There is no title data \"{keyName}\".");
            }

            Console.WriteLine(value);
        });
        return command;
    }
}
