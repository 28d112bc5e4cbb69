/*
 * Runs the backend's command line inside the test process with the console pointed at string
 * writers, and hands back the exit code with both texts. The console streams belong to the whole
 * process, so a semaphore admits one run at a time, and the collection below keeps its tests from
 * running beside others.
 */
using Backend.Operator;

namespace Backend.Tests;

/// <summary>Runs an operator command in-process and captures what it prints.</summary>
internal static class OperatorRun
{
    private static readonly SemaphoreSlim ConsoleLock = new(1, 1);

    public static async Task<(int ExitCode, string Out, string Error)> RunAsync(params string[] args)
    {
        await ConsoleLock.WaitAsync();
        // Read under the lock, so the saved writers cannot be those of another run.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        try
        {
            Console.SetOut(output);
            Console.SetError(error);
            var exit = await BackendCommandLine.RunAsync(args);
            return (exit, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            ConsoleLock.Release();
        }
    }
}

/// <summary>Tests that swap the console run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
