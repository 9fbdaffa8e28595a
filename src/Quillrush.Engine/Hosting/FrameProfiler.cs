using System.Diagnostics;
using System.Globalization;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// The real work of one frame: updating, drawing (recording the scene and submitting it) and presenting,
/// with the managed bytes the main thread allocated over the whole frame and the device's draw calls.
/// A frame whose picture had not changed is not drawn. <paramref name="IntervalMs"/> is the wall time since the
/// previous frame began (work and sleep), <paramref name="Untouched"/> that the player had left the game alone long
/// enough for its ambient motion to rest: such frames show what a still screen costs.
/// </summary>
public readonly record struct FrameSample(
    double UpdateMs, double DrawMs, double PresentMs, long AllocatedBytes, int DrawCalls, bool Drawn, double IntervalMs = 0, bool Untouched = false)
{
    public double WorkMs => UpdateMs + DrawMs + PresentMs;
}

/// <summary>Percentiles of a run of frames, as the profiler logs them.</summary>
public readonly record struct FrameSummary(
    int Frames,
    int DrawnFrames,
    double WorkP50,
    double WorkP99,
    double WorkMax,
    long BytesP50,
    long BytesMax,
    int AllocationFreeFrames,
    int DrawCallsP50,
    int DrawCallsMax,
    FrameRate All = default,
    FrameRate Untouched = default)
{
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "{0} frames ({1} drawn): work p50 {2:F2} ms, p99 {3:F2} ms, max {4:F2} ms; allocated p50 {5} B, max {6} B, {7} frames allocation-free; draw calls p50 {8}, max {9}; {10}; untouched {11}",
        Frames,
        DrawnFrames,
        WorkP50,
        WorkP99,
        WorkMax,
        BytesP50,
        BytesMax,
        AllocationFreeFrames,
        DrawCallsP50,
        DrawCallsMax,
        All,
        Untouched);
}

/// <summary>How often a stretch of frames woke the loop and drew, per second of wall time.</summary>
public readonly record struct FrameRate(double Seconds, int Frames, int DrawnFrames)
{
    public double WakeUpsPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    public double DrawnPerSecond => Seconds > 0 ? DrawnFrames / Seconds : 0;

    public FrameRate With(in FrameSample sample) =>
        new(Seconds + (sample.IntervalMs / 1000), Frames + 1, DrawnFrames + (sample.Drawn ? 1 : 0));

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "{0:F1} s, {1:F1} wake-ups/s, {2:F1} drawn/s", Seconds, WakeUpsPerSecond, DrawnPerSecond);
}

/// <summary>
/// Keeps the last frames a host ran (a ring of <see cref="Capacity"/>) so any stretch of play (a battle, an
/// idle menu) can be summarised, and writes every frame as one line to <see cref="Log"/> when one is set.
/// Recording a frame allocates nothing.
/// </summary>
public sealed class FrameProfiler
{
    public const int Capacity = 1 << 16;
    public const string LogHeader = "frame,update_ms,draw_ms,present_ms,allocated_bytes,draw_calls,drawn,interval_ms,untouched";

    private readonly FrameSample[] _samples = new FrameSample[Capacity];
    private readonly char[] _line = new char[128];
    private TextWriter? _log;

    /// <summary>Frames recorded since the host started; a mark for <see cref="Summarize"/>.</summary>
    public long Recorded { get; private set; }

    /// <summary>Where each frame is written as a CSV line (<see cref="LogHeader"/>), and each summary as a "#" line.</summary>
    public TextWriter? Log
    {
        get => _log;
        set
        {
            _log = value;
            _log?.WriteLine(LogHeader);
        }
    }

    public static double Milliseconds(long fromTimestamp, long toTimestamp) =>
        (toTimestamp - fromTimestamp) * 1000.0 / Stopwatch.Frequency;

    public void Add(in FrameSample sample)
    {
        _samples[Recorded % Capacity] = sample;
        Recorded++;
        if (_log != null)
        {
            WriteLine(_log, sample);
        }
    }

    /// <summary>The frames recorded since the mark (or the last <see cref="Capacity"/> of them).</summary>
    public FrameSummary Summarize(long since)
    {
        var first = Math.Max(since, Math.Max(0, Recorded - Capacity));
        var count = (int)(Recorded - first);
        if (count <= 0)
        {
            return default;
        }

        var work = new double[count];
        var bytes = new long[count];
        var calls = new List<int>(count);
        var drawn = 0;
        var allocationFree = 0;
        FrameRate all = default, untouched = default;
        for (var i = 0; i < count; i++)
        {
            var sample = _samples[(first + i) % Capacity];
            all = all.With(sample);
            untouched = sample.Untouched ? untouched.With(sample) : untouched;
            work[i] = sample.WorkMs;
            bytes[i] = sample.AllocatedBytes;
            allocationFree += sample.AllocatedBytes == 0 ? 1 : 0;
            if (sample.Drawn)
            {
                drawn++;
                calls.Add(sample.DrawCalls);
            }
        }

        Array.Sort(work);
        Array.Sort(bytes);
        calls.Sort();
        return new FrameSummary(
            count,
            drawn,
            Percentile(work, 0.50),
            Percentile(work, 0.99),
            work[^1],
            Percentile(bytes, 0.50),
            bytes[^1],
            allocationFree,
            calls.Count == 0 ? 0 : Percentile(calls, 0.50),
            calls.Count == 0 ? 0 : calls[^1],
            all,
            untouched);
    }

    /// <summary>Summarises the frames since the mark and writes the summary to the log, under a label.</summary>
    public FrameSummary Report(string label, long since)
    {
        var summary = Summarize(since);
        _log?.WriteLine($"# {label}: {summary}");
        _log?.Flush();
        return summary;
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static T Percentile<T>(IReadOnlyList<T> sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];

    private void WriteLine(TextWriter log, in FrameSample sample)
    {
        var span = _line.AsSpan();
        var used = 0;
        var culture = CultureInfo.InvariantCulture;
        Append(span, ref used, Recorded, culture);
        Append(span, ref used, sample.UpdateMs, culture);
        Append(span, ref used, sample.DrawMs, culture);
        Append(span, ref used, sample.PresentMs, culture);
        Append(span, ref used, sample.AllocatedBytes, culture);
        Append(span, ref used, sample.DrawCalls, culture);
        span[used++] = sample.Drawn ? '1' : '0';
        span[used++] = ',';
        Append(span, ref used, sample.IntervalMs, culture);
        span[used++] = sample.Untouched ? '1' : '0';
        span[used++] = '\n';
        log.Write(span[..used]);
    }

    private static void Append<T>(Span<char> line, ref int used, T value, CultureInfo culture)
        where T : ISpanFormattable
    {
        value.TryFormat(line[used..], out var written, typeof(T) == typeof(double) ? "F3" : default, culture);
        used += written;
        line[used++] = ',';
    }
}
