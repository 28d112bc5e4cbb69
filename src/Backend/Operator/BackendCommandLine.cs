using System.CommandLine;

namespace Backend.Operator;

/// <summary>
/// The program's command line: with no subcommand it runs the service; the subcommands are the
/// operator's tools, which work on the database file directly.
/// </summary>
public static class BackendCommandLine
{
    public static async Task<int> RunAsync(string[] args, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        var root = new RootCommand("Gloop game backend: runs the service, or, with a subcommand, an operator task on its database.");
        ServeCommand.Configure(root);
        root.Add(TitleDataCommands.Create(time));
        root.Add(CatalogCommands.Create(time));
        foreach (var command in PlayerCommands.Create(time))
        {
            root.Add(command);
        }

        root.Add(EventCommands.Create());

        var parsed = root.Parse(args);
        try
        {
            return await parsed.InvokeAsync(new InvocationConfiguration { EnableDefaultExceptionHandler = false }).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperatorException or IOException or InvalidDataException or InvalidOperationException
                                       or ArgumentException or UnauthorizedAccessException or Storage.StoreBusyException)
        {
            await Console.Error.WriteLineAsync("error: " + ex.Message).ConfigureAwait(false);
            return 1;
        }
    }
}
