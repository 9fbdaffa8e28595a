using Quillrush.Engine.Time;

namespace Quillrush.Battle;

/// <summary>
/// Unix time for the turn clock, read from the engine's real-time clock so a driven clock drives battles
/// too. It starts on a whole second: turn ends are whole seconds, so counting from one keeps every
/// countdown starting at its full length.
/// </summary>
public sealed class BattleClock
{
    private readonly GameClock _clock;
    private readonly double _origin;

    public BattleClock(GameClock clock, DateTimeOffset utcNow)
    {
        _clock = clock;
        _origin = utcNow.ToUnixTimeSeconds() - clock.RealtimeNow;
    }

    public BattleClock(GameClock clock)
        : this(clock, DateTimeOffset.UtcNow)
    {
    }

    /// <summary>Unix seconds, with the fraction.</summary>
    public double Now => _origin + _clock.RealtimeNow;

    public long WholeSecondsFromNow(float seconds) => (long)Math.Floor(Now + seconds);
}
