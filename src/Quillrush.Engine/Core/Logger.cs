/*
 * Sends each message to the console, to a log file if one is open, and to the registered sinks.
 * The level methods all go through Write, which holds the shared lock while it writes and copies
 * the sink list, then calls the sinks after releasing it. Opening or closing the file and adding
 * or removing a sink take the same lock, so neither can happen halfway through a write.
 */
namespace Quillrush.Engine.Core;

public enum LogLevel
{
    Debug,
    Warning,
    Error,
}

/// <summary>
/// The one logger of the game: console plus a log file in the data folder.
/// Sinks can be added so tests can read what was logged.
/// </summary>
public static class Logger
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static StreamWriter? _file;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Opens (appending) the log file; a failure here only loses the file copy.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The previous writer may already be disposed here, so the reference is cleared
                // and Write skips the file.
                _file = null;
                Console.Error.WriteLine($"[Warning] cannot open log file {path}: {e.Message}");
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
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} [{level}] {message}";
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            // The level filters the console alone: with ConsoleLevel at Warning, a Debug message
            // still reaches the file and the sinks.
            if (level >= ConsoleLevel)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }

            _file?.WriteLine(line);
            // Looping over a copy lets a sink log or unregister itself without disturbing the
            // loop; a sink removed meanwhile may still get this message.
            sinks = [.. Sinks];
        }

        foreach (var sink in sinks)
        {
            sink(level, message);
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
