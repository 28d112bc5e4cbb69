using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>Hands a URL to the desktop's own opener: xdg-open on Linux, open on macOS, the shell's URL handler on Windows.</summary>
internal static class DesktopUrlOpener
{
    public static bool Open(string url, LogSink log)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute on the URL itself: no command line is built, so nothing in the URL is parsed as one.
            start.FileName = url;
            start.UseShellExecute = true;
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(url);
        }
        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"[Application.OpenUrl] Could not start the URL opener '{start.FileName}': {e.Message}");
            return false;
        }
    }
}
