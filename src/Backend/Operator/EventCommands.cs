/*
 * Builds the events command, whose export subcommand streams stored events as one JSON object per
 * line. Create only declares the options and the action; when invoked, the action parses the time
 * bound, opens an existing store, writes each event as it is read and then puts the finished file
 * in place.
 */
using System.CommandLine;

namespace Backend.Operator;

internal static class EventCommands
{
    public static Command Create()
    {
        var db = OperatorContext.DatabaseOption();
        var player = new Option<string?>("--player-id") { Description = "Only this player's events." };
        var since = new Option<string?>("--since") { Description = "Only events written at or after this time." };
        var output = new Option<string?>("--out") { Description = "Write to this file instead of the standard output." };
        var export = new Command("export", "Write player events as JSON lines, oldest first.") { db, player, since, output };
        export.SetAction(async (result, ct) =>
        {
            var sinceText = result.GetValue(since);
            // Parsed before the store is opened, so a bad time is refused first. Text without an
            // offset counts as UTC: 2030-01-31 becomes 2030-01-31T00:00:00Z.
            DateTimeOffset? from = sinceText is null ? null : OperatorContext.ParseTime(sinceText, "--since");
            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            var path = result.GetValue(output);

            // A file is written beside its target and moved in place, so a failed export leaves no half file.
            var temp = path is null ? null : path + ".part";
            var count = 0;
            // This block must end before the move below, so that the writer is flushed and closed.
            // Without --out the resource is null and nothing is disposed.
            await using (var file = temp is null ? null : new StreamWriter(temp))
            {
                var output = file ?? Console.Out;
                await foreach (var e in store.ReadPlayerEventsAsync(result.GetValue(player), from, ct).ConfigureAwait(false))
                {
                    await output.WriteLineAsync(OperatorContext.JsonText(indented: false, writer =>
                    {
                        writer.WriteStartObject();
                        writer.WriteNumber("EventId", e.EventId);
                        writer.WriteString("PlayerId", e.PlayerId);
                        writer.WriteString("EventName", e.EventName);
                        writer.WriteString("Timestamp", OperatorContext.Time(e.CreatedAt));
                        writer.WritePropertyName("Body");
                        // The body is JSON text already, so it is nested as a value, not quoted as
                        // a string. It is not checked here: the line is valid JSON only if the
                        // body is.
                        writer.WriteRawValue(e.BodyJson, skipInputValidation: true);
                        writer.WriteEndObject();
                    })).ConfigureAwait(false);
                    count++;
                }
            }

            // Without --out the summary is left out, as it would mix with the JSON lines.
            if (path is not null)
            {
                File.Move(temp!, path, overwrite: true);
                Console.WriteLine($"Exported {count} events to {path}.");
            }
        });

        var command = new Command("events", "Player events.");
        command.Add(export);
        return command;
    }
}
