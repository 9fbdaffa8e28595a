using Quillrush.Engine.Time;

namespace Quillrush.State;

/// <summary>
/// Frame time and managed allocation per frame over a battle, logged when it ends, so play-testing in
/// the window shows what the benchmarks show for the headless host.
/// </summary>
public sealed class FrameStats
{
    private readonly long _startBytes = GC.GetAllocatedBytesForCurrentThread();
    private int _frames;
    private double _seconds;
    private float _slowest;

    public void Frame(GameClock clock)
    {
        _frames++;
        _seconds += clock.UnscaledDeltaTime;
        _slowest = Math.Max(_slowest, clock.UnscaledDeltaTime);
    }

    public override string ToString()
    {
        var frames = Math.Max(1, _frames);
        var kilobytes = (GC.GetAllocatedBytesForCurrentThread() - _startBytes) / 1024.0 / frames;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Battle frames: {0}, mean {1:F2} ms, slowest {2:F1} ms, {3:F1} KB allocated per frame", _frames, _seconds * 1000 / frames, _slowest * 1000, kilobytes);
    }
}
