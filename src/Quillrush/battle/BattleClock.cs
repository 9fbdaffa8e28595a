using Quillrush.Engine.Time;

namespace Quillrush.Battle;

/// <summary>
/// Unix time for the turn clock, read from the engine's real-time clock so a driven clock drives battles
/// too. It starts on a whole second: turn ends are whole seconds, so counting from one keeps every
/// countdown starting at its full length. Fast-forwarding runs it faster than real time.
/// </summary>
public sealed class BattleClock
{
    private readonly GameClock _clock;
    private readonly double _origin;
    private double _battleSeconds;
    private float _lastRealtime;
    private float _speed = 1f;

    public BattleClock(GameClock clock, DateTimeOffset utcNow)
    {
        _clock = clock;
        _origin = utcNow.ToUnixTimeSeconds();
        _lastRealtime = clock.RealtimeNow;
    }

    public BattleClock(GameClock clock)
        : this(clock, DateTimeOffset.UtcNow)
    {
    }

    /// <summary>Unix seconds, with the fraction.</summary>
    public double Now
    {
        get
        {
            Catch();
            return _origin + _battleSeconds;
        }
    }

    /// <summary>How many battle seconds pass in a real one; the time passed so far keeps the old speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Catch();
            _speed = Math.Max(0f, value);
        }
    }

    public long WholeSecondsFromNow(float seconds) => (long)Math.Floor(Now + seconds);

    private void Catch()
    {
        var realtime = _clock.RealtimeNow;
        _battleSeconds += (realtime - _lastRealtime) * (double)_speed;
        _lastRealtime = realtime;
    }
}
