using Microsoft.Extensions.Logging;

namespace Quillrush.Server.Tests.Support;

/// <summary>Keeps every log line, at every level, so tests can check what the backend writes to logs.</summary>
public sealed class ListLoggerProvider(List<string> lines) : ILoggerProvider
{
    /// <summary>A logger of information and above that writes into the list.</summary>
    public static ILogger<T> Into<T>(List<string> lines)
    {
        using var factory = LoggerFactory.Create(builder => builder.AddProvider(new ListLoggerProvider(lines)).SetMinimumLevel(LogLevel.Information));
        return factory.CreateLogger<T>();
    }

    public ILogger CreateLogger(string categoryName) => new ListLogger(lines, categoryName);

    public void Dispose()
    {
    }

    private sealed class ListLogger(List<string> lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            lock (lines)
            {
                lines.Add($"{category}: {formatter(state, exception)} {exception}");
            }
        }
    }
}
