using System.Runtime.InteropServices;
using Engine.Hosting;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the game the way closing its window does: the frame loop stops, marked
/// progress is flushed within the usual bound and the embedded service stops. A second signal while that is
/// under way is left to the system, so a stuck shutdown can still be interrupted.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile string? received;

    QuitSignals() { }

    /// <summary>The name of the first signal that asked to quit, or null.</summary>
    public string? Received => received;

    public static QuitSignals Listen(GameHost host)
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (signals.received is not null) return;
                    signals.received = context.Signal.ToString();
                    context.Cancel = true;
                    host.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Some platforms do not report this signal; the window's close button still quits.
            }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
