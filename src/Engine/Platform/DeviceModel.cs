/*
 * Describe combines a machine name from Machine with a processor name from Processor, and falls
 * back to whichever one exists. The helpers turn a missing, blank or unreadable source into null,
 * so a lost piece shortens the description and raises no error. Nothing is cached here, so each
 * call reads the sources again.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Builds a readable machine description from what the operating system exposes without extra tools.</summary>
internal static class DeviceModel
{
    // Firmware fills unset fields with placeholders like these; they say nothing about the machine.
    static readonly string[] placeholders = ["To be filled by O.E.M.", "System Product Name", "System manufacturer", "Default string", "Not Applicable", "None"];

    public static string Describe()
    {
        var machine = Machine();
        var cpu = Processor();
        if (machine is not null && cpu is not null) return $"{machine} ({cpu})";
        // On macOS both parts are null, which leaves for example "Arm64 desktop".
        return machine ?? cpu ?? $"{RuntimeInformation.OSArchitecture} desktop";
    }

    static string? Machine()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        // Each half is filtered alone: vendor "LENOVO" with product "Default string" gives
        // "LENOVO", and losing both gives an empty join, returned as null.
        var parts = new[] { vendor, product }.Where(static p => p is not null && !placeholders.Contains(p, StringComparer.OrdinalIgnoreCase));
        var text = string.Join(' ', parts);
        return text.Length > 0 ? text : null;
    }

    static string? Processor()
    {
        if (OperatingSystem.IsWindows()) return Clean(Environment.GetEnvironmentVariable("PROCESSOR_IDENTIFIER"));
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
                var colon = line.IndexOf(':');
                // The first match ends the lazy read, so entries for further cores are not read.
                if (colon >= 0) return Clean(line[(colon + 1)..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? Clean(File.ReadLines(path).FirstOrDefault()) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string? Clean(string? text)
    {
        var t = text?.Trim();
        // Blank text must become null, or the ?? fallbacks in Describe would accept it.
        return string.IsNullOrEmpty(t) ? null : t;
    }
}
