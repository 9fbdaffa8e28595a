using System.Diagnostics;

namespace Quillrush.Engine.Time;

/// <summary>Where real time comes from: the machine's clock, or a clock that tests drive.</summary>
public interface ITimeSource
{
    /// <summary>Real seconds since the source was created.</summary>
    double Now { get; }
}

public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, so tests and simulations run as fast as they can.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
