/*
 * Runs the service as a child process and hides how its address is found. StartAsync launches it
 * on a port the system picks, reads its output until it announces the address, and only then
 * returns an instance, so callers can send requests at once. From then on the output is drained in
 * the background until the process ends. KillAsync and DisposeAsync both end it by force; there is
 * no orderly shutdown.
 */
using System.Diagnostics;

namespace BackendTrials;

/// <summary>The standalone service as a child process, as an operator runs it.</summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    /// <summary>
    /// Must match the start of the line the service prints. If the two differ, StartAsync waits
    /// until its timeout and fails.
    /// </summary>
    private const string ListeningPrefix = "Backend listening on ";

    /// <summary>Limits so high that only the store can slow the trial's writers down.</summary>
    public static readonly string[] LiftedLimits =
        ["--updates-per-window", "100000000", "--update-window-seconds", "1", "--requests-per-second", "100000000", "--accounts-per-address-hour", "100000000"];

    private readonly Process _process;

    private ServiceProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServiceProcess> StartAsync(StoreTarget store, IEnumerable<string> extraArguments)
    {
        var backendDll = Path.Combine(AppContext.BaseDirectory, "Backend.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(backendDll);
        // Port 0 lets the system choose a free port, so several instances can run side by side;
        // the real port is known only from the service's output.
        foreach (var argument in store.ServiceArguments().Concat(["--urls", "http://127.0.0.1:0", "--title-id", Players.TitleId]).Concat(extraArguments))
        {
            start.ArgumentList.Add(argument);
        }

        // The connection string goes by environment, never on a command line others can read.
        foreach (var (name, value) in store.ServiceEnvironment())
        {
            start.Environment[name] = value;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the service.");
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        // Errors are read in the background while the loop below waits on standard output.
        // Otherwise a child that fills the error pipe would block and never get to listening.
        process.BeginErrorReadLine();
        // One limit for the whole start, not for each line. When it runs out, the pending read
        // throws and the catch below kills the child.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(timeout.Token).ConfigureAwait(false);
                if (line is null)
                {
                    // A null line means that standard output has closed, which can happen shortly
                    // before the exit. Waiting makes ExitCode readable and lets the remaining
                    // error text arrive for the message.
                    await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                    string text;
                    lock (errors)
                    {
                        text = errors.ToString();
                    }

                    throw new InvalidOperationException($"The service ended before listening (exit {process.ExitCode}): {text}");
                }

                if (line.StartsWith(ListeningPrefix, StringComparison.Ordinal))
                {
                    // Keep draining the request log so the child never blocks on a full pipe.
                    _ = DrainAsync(process.StandardOutput);
                    return new ServiceProcess(process, new Uri(line[ListeningPrefix.Length..].Trim()));
                }
            }
        }
        catch
        {
            // Reached on a timeout, an early exit or an unreadable address. No instance exists yet
            // that a caller could dispose, so the child must be ended here.
            Kill(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: the process gets no chance to flush or close anything.</summary>
    public async Task KillAsync()
    {
        Kill(_process);
        // Kill only requests the end. Waiting here means the old process is gone before a caller
        // starts another on the same store.
        await _process.WaitForExitAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        // Works after an earlier KillAsync too, as in KillTrial: the process has already exited,
        // so the second kill and wait have nothing left to do.
        await KillAsync().ConfigureAwait(false);
        _process.Dispose();
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    /// <summary>
    /// Nobody awaits this task, so it handles the errors expected when the process ends or is
    /// disposed in the middle of a read. It finishes normally when the output closes.
    /// </summary>
    private static async Task DrainAsync(StreamReader output)
    {
        try
        {
            while (await output.ReadLineAsync().ConfigureAwait(false) is not null)
            {
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // the process ended
        }
    }
}
