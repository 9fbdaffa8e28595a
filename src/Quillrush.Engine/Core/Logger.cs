using System.Globalization;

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
/// Logging never throws: a log file that cannot be written (a full disk) is given up once and reported.
/// </summary>
public static class Logger
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static RotatingLogFile? _file;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Why the log file stopped being written in this run (null while it is written).</summary>
    public static string? FileFault { get; private set; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Reads a level's name as the command line and the settings give it (debug, info, warning, error).</summary>
    public static bool TryParseLevel(string? text, out LogLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level) && !int.TryParse(text, out _);

    /// <summary>Opens (appending, rotating) the log file; a failure here only loses the file copy.</summary>
    public static void OpenFile(string path, long maxBytes = RotatingLogFile.DefaultMaxBytes)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                _file = new RotatingLogFile(path, maxBytes);
                FileFault = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileFault = e.Message;
                WriteConsole(LogLevel.Warning, Line(LogLevel.Warning, $"cannot open log file {path}: {e.Message}"));
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }

        return new SinkRegistration(sink);
    }

    private static void Write(LogLevel level, string message)
    {
        var line = Line(level, message);
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            if (level >= ConsoleLevel)
            {
                WriteConsole(level, line);
            }

            WriteFile(line);
            sinks = [.. Sinks];
        }

        foreach (var sink in sinks)
        {
            sink(level, message);
        }
    }

    private static string Line(LogLevel level, string message) =>
        $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";

    private static void WriteFile(string line)
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not take the game down with it: the rest of this run logs to the console only.
            _file.Dispose();
            _file = null;
            FileFault = e.Message;
            WriteConsole(LogLevel.Error, Line(LogLevel.Error, $"The log file can no longer be written ({e.Message}); logging to the console only"));
        }
    }

    private static void WriteConsole(LogLevel level, string line)
    {
        try
        {
            (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        }
        catch (IOException)
        {
            // A closed terminal is no reason to stop.
        }
    }

    private sealed class SinkRegistration(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                Sinks.Remove(sink);
            }
        }
    }
}
