namespace Engine;

/// <summary>
/// The running game's log at three levels (<see cref="EngineServices.Log"/> of the game in effect). A line
/// written where no game's services are in effect (a thread that did not inherit them) still reaches the
/// console.
/// </summary>
public static class Log
{
    static LogSink Sink => EngineServices.Current.Log;

    /// <inheritdoc cref="LogSink.Written"/>
    public static event Action<LogLevel, string>? Written
    {
        add => Sink.Written += value;
        remove => Sink.Written -= value;
    }

    /// <inheritdoc cref="LogSink.ConsoleEnabled"/>
    public static bool ConsoleEnabled { get => Sink.ConsoleEnabled; set => Sink.ConsoleEnabled = value; }

    /// <inheritdoc cref="LogSink.ConsoleLevel"/>
    public static LogLevel ConsoleLevel { get => Sink.ConsoleLevel; set => Sink.ConsoleLevel = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (EngineServices.CurrentOrNull is { } services) services.Log.Write(level, message);
        else LogSink.ToConsole(level, LogSink.Format(level, message));
    }

    /// <inheritdoc cref="LogSink.OpenFile"/>
    public static void OpenFile(string path) => Sink.OpenFile(path);

    /// <inheritdoc cref="LogSink.CloseFile"/>
    public static void CloseFile() => Sink.CloseFile();
}
