using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gloop.Tests.App;

/// <summary>The built game, started as its own process, told to end by a signal.</summary>
public class QuitSignalTests
{
    const int SIGINT = 2;
    const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    public async Task A_signal_quits_like_closing_the_window_saving_first_and_exiting_with_0(int signal, string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var dataDir = Directory.CreateTempSubdirectory("gloop-signal-").FullName;
        var log = Path.Combine(dataDir, "logs", "gloop.log");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (signal == SIGINT && InheritsIgnoredSigint())
        {
            // A shell without job control starts a background job with SIGINT ignored, and the game would
            // inherit that: Ctrl+C is meant for the terminal's foreground job only. Give the game the default
            // disposition back, as it has when a player starts it.
            start.FileName = "env";
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add("dotnet");
        }
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Gloop.dll"), "--headless", "--autoplay", "--frames", "100000000", "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // Signal once a run is going and the embedded service has logged the device in.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!ReadLog(log).Contains("First run") && DateTime.UtcNow < deadline && !game.HasExited) await Task.Delay(50);
            Assert.Contains("First run", ReadLog(log));

            Assert.Equal(0, kill(game.Id, signal));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.Equal(0, game.ExitCode);
        var text = ReadLog(log);
        Assert.Contains($"{name} received", text);
        Assert.Contains("Progress saved; quitting.", text);
        Assert.DoesNotContain("could not be saved", text);
    }

    /// <summary>Whether this process ignores SIGINT, which a child started from it inherits (Linux only).</summary>
    static bool InheritsIgnoredSigint()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask)
            && (mask & (1UL << (SIGINT - 1))) != 0;
    }

    static string ReadLog(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }
}
