using Quillrush.Engine.Hosting;

namespace Quillrush.Engine.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The one logger of the game: the console shows what matters to someone at a terminal (warnings and errors by
/// default), the log file in the data folder keeps everything. Sinks can be added so tests can read what was logged.
/// Level, file and sinks belong to the current <see cref="HostScope"/>, so a test's lines reach its own sinks only.
/// Logging never throws: a log file that cannot be written (a full disk) is given up once and reported.
/// </summary>
public static class Logger
{
    private static readonly HostSlot<LogContext> Contexts = new(() => new LogContext());

    public static LogLevel ConsoleLevel
    {
        get => Contexts.Value.ConsoleLevel;
        set => Contexts.Value.ConsoleLevel = value;
    }

    /// <summary>Why the log file stopped being written in this run (null while it is written).</summary>
    public static string? FileFault => Contexts.Value.FileFault;

    public static void Debug(string message) => Contexts.Value.Write(LogLevel.Debug, message);

    public static void Info(string message) => Contexts.Value.Write(LogLevel.Info, message);

    public static void Warning(string message) => Contexts.Value.Write(LogLevel.Warning, message);

    public static void Error(string message) => Contexts.Value.Write(LogLevel.Error, message);

    /// <summary>Reads a level's name as the command line and the settings give it (debug, info, warning, error).</summary>
    public static bool TryParseLevel(string? text, out LogLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level) && !int.TryParse(text, out _);

    /// <summary>Opens (appending, rotating) the log file; a failure here only loses the file copy.</summary>
    public static void OpenFile(string path, long maxBytes = RotatingLogFile.DefaultMaxBytes) => Contexts.Value.OpenFile(path, maxBytes);

    public static void CloseFile() => Contexts.Value.CloseFile();

    public static IDisposable AddSink(Action<LogLevel, string> sink) => Contexts.Value.AddSink(sink);
}
