using Quillrush.Protocol;

namespace Quillrush.Referee;

/// <summary>One player's elixir on the server's clock, filled as the story battle fills it: two units at the start, a tick's worth every tick, up to full.</summary>
public sealed class ElixirPool(DateTimeOffset start)
{
    private static readonly TimeSpan Tick = TimeSpan.FromSeconds(SpellRules.TickSeconds);

    private DateTimeOffset _lastTick = start;

    public float Points { get; private set; } = SpellRules.InitialPoints;

    public int Units => SpellRules.Units(Points);

    /// <summary>A pool taken up from a snapshot: its points, and the time since its last tick as of <paramref name="at"/>.</summary>
    public static ElixirPool Resumed(float points, TimeSpan sinceTick, DateTimeOffset at) => new(at - sinceTick) { Points = points };

    public TimeSpan SinceTick(DateTimeOffset now) => now - _lastTick;

    public void Advance(DateTimeOffset now)
    {
        while (now - _lastTick >= Tick)
        {
            _lastTick += Tick;
            Points = Math.Min(SpellRules.FullPool, Points + SpellRules.PointsPerTick);
        }
    }

    /// <summary>Pays the cost when the pool holds it; false leaves the pool as it was.</summary>
    public bool TrySpend(float points)
    {
        if (points > Points)
        {
            return false;
        }

        Points -= points;
        return true;
    }
}
