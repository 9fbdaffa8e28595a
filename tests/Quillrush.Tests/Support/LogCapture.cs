/*
 * Registers a sink with Logger on construction and keeps each line until Dispose takes the sink
 * out again, so open it before the code whose log you want to check.
 */
using System.Collections.Concurrent;
using Quillrush.Engine.Core;

namespace Quillrush.Tests.Support;

/// <summary>Collects what is logged while it lives (from every thread, so filter by text).</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Lines can arrive from several threads at once, hence the concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();
    private readonly IDisposable _registration;

    public LogCapture() => _registration = Logger.AddSink((level, message) => _lines.Enqueue((level, message)));

    public bool Has(LogLevel level, string fragment) =>
        _lines.Any(line => line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal));

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. _lines];

    public void Dispose() => _registration.Dispose();
}
