namespace Quillrush.Engine.Time;

/// <summary>
/// The frame clock: real time since start-up, game time (scaled by <see cref="TimeScale"/>),
/// the deltas of the current frame and the frame count. The host ticks it once per frame.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longer gaps (a debugger pause, a stalled window) count as this much game time.</summary>
    public const float MaxDeltaTime = 0.1f;

    private readonly ITimeSource _source;
    private readonly double _origin;

    public GameClock(ITimeSource source)
    {
        _source = source;
        _origin = source.Now;
    }

    public ITimeSource Source => _source;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Real seconds since start-up, read at the start of the frame.</summary>
    public float RealtimeSinceStartup { get; private set; }

    /// <summary>Real seconds since start-up, read now (between frames too).</summary>
    public float RealtimeNow => (float)(_source.Now - _origin);

    public float UnscaledDeltaTime { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since start-up (scaled, with long gaps clamped).</summary>
    public float Time { get; private set; }

    public int FrameCount { get; private set; }

    public void Tick()
    {
        var now = (float)(_source.Now - _origin);
        UnscaledDeltaTime = Math.Max(0f, now - RealtimeSinceStartup);
        RealtimeSinceStartup = now;
        DeltaTime = Math.Min(UnscaledDeltaTime, MaxDeltaTime) * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
