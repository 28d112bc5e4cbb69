namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Where a game's log lines go: the console and, once <see cref="OpenFile"/> is called, a log file. Listeners
/// (tests, the debug overlay) see every line. Safe to call from any thread. Game code writes through
/// <see cref="Log"/>.
/// </summary>
public sealed class LogSink
{
    readonly object gate = new();
    StreamWriter? file;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>When false, nothing is printed to the console (the file and listeners still get every line).</summary>
    public bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level printed to the console.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            // The line is put together in a kept buffer: a line logged mid-run (a red-wall switch) costs no garbage.
            var line = FormatInto(level, message);
            if (ConsoleEnabled && level >= ConsoleLevel) ToConsole(level, line);
            file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }

    char[] lineBuffer = new char[256];

    ReadOnlySpan<char> FormatInto(LogLevel level, string message)
    {
        var tag = Tag(level);
        var length = 12 + 1 + tag.Length + 1 + message.Length;
        if (lineBuffer.Length < length) lineBuffer = new char[Math.Max(length, lineBuffer.Length * 2)];
        var span = lineBuffer.AsSpan();
        DateTime.UtcNow.TryFormat(span, out var n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        span[n++] = ' ';
        tag.CopyTo(span[n..]);
        n += tag.Length;
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        n += message.Length;
        return span[..n];
    }

    static string Tag(LogLevel level) => level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };

    /// <summary>Appends to a log file from now on (the directory is created).</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    internal static string Format(LogLevel level, string message)
    {
        var stamp = DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        return $"{stamp} {Tag(level)} {message}";
    }

    internal static void ToConsole(LogLevel level, string line) => ToConsole(level, line.AsSpan());

    static void ToConsole(LogLevel level, ReadOnlySpan<char> line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}
