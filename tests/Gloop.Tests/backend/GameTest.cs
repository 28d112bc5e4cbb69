using Engine;
using Engine.Hosting;

namespace Gloop.Tests.Backend;

/// <summary>A headless game with the backend manager on a scripted transport, and the log captured.</summary>
public abstract class GameTest : IDisposable
{
    readonly bool consoleWas;

    protected GameTest()
    {
        consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.Written += OnLog;
        Host = new HeadlessHost();
        Transport = new ScriptedTransport();
        App = AppController.Instance!;
        Server = ServerManager.Instance!;
        Server.UseTransport(Transport);
        Host.Step(); // starts the managers
    }

    protected HeadlessHost Host { get; }
    internal ScriptedTransport Transport { get; }
    protected AppController App { get; }
    protected ServerManager Server { get; }
    readonly List<(LogLevel Level, string Text)> logs = new();

    /// <summary>Every line logged since the test began, in order.</summary>
    protected List<(LogLevel Level, string Text)> Logs
    {
        get { lock (logs) return logs.ToList(); }
    }

    protected List<string> LogLines(LogLevel level) => Logs.Where(l => l.Level == level).Select(l => l.Text).ToList();

    protected List<string> LogLinesStartingWith(string prefix) =>
        Logs.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    protected void ClearLog()
    {
        lock (logs) logs.Clear();
    }

    /// <summary>Steps frames until the condition holds; fails the test if it never does.</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 3000, string? what = null) =>
        Assert.True(Host.StepUntil(condition, maxFrames), what ?? "condition not reached within " + maxFrames + " frames");

    void OnLog(LogLevel level, string text)
    {
        lock (logs) logs.Add((level, text));
    }

    public virtual void Dispose()
    {
        Log.Written -= OnLog;
        Log.ConsoleEnabled = consoleWas;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
