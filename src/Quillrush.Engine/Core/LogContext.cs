/*
 * Stamps each message with the UTC time and its level, then passes it to the console, an optional
 * log file and the registered sinks. One lock guards the file and the sink list; Write holds it
 * for the console and file steps and releases it before calling the sinks. I/O and access errors
 * from the file are kept in FileFault and reported on the console instead of being thrown to the
 * caller.
 */
using System.Globalization;

namespace Quillrush.Engine.Core;

/// <summary>One game's logging: its console level, its log file and the sinks that read its lines.</summary>
internal sealed class LogContext : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Action<LogLevel, string>> _sinks = [];
    private RotatingLogFile? _file;

    /// <summary>
    /// The lowest level the console shows; the file and the sinks get messages of every level.
    /// </summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>
    /// Set when opening or writing fails and cleared only by a successful open, so it outlives
    /// CloseFile.
    /// </summary>
    public string? FileFault { get; private set; }

    public void OpenFile(string path, long maxBytes)
    {
        lock (_gate)
        {
            // The old file is closed first, so a failed open leaves no file and Write carries on
            // without one.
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

    public void Dispose() => CloseFile();

    public void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }

        return new SinkRegistration(this, sink);
    }

    public void Write(LogLevel level, string message)
    {
        var line = Line(level, message);
        Action<LogLevel, string>[] sinks;
        lock (_gate)
        {
            if (level >= ConsoleLevel)
            {
                WriteConsole(level, line);
            }

            WriteFile(line);
            // The copy lets sinks run outside the lock and add or remove sinks without disturbing
            // the loop; one removed meanwhile may still get this message.
            sinks = [.. _sinks];
        }

        foreach (var sink in sinks)
        {
            sink(level, message);
        }
    }

    private static string Line(LogLevel level, string message) =>
        $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";

    private void WriteFile(string line)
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
            // With no file, later writes return early, so this failure is reported once.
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

    private sealed class SinkRegistration(LogContext context, Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (context._gate)
            {
                context._sinks.Remove(sink);
            }
        }
    }
}
