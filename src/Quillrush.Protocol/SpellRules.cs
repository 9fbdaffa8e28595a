namespace Quillrush.Protocol;

/// <summary>How a field of a powerup follows the card's level.</summary>
public enum PowerupScaling
{
    None = 0,
    Up = 1,
    Down = 2,
}

/// <summary>
/// The numbers of elixir and spells that story battles and the match server must apply alike: the pool, its
/// refill, what a level does to a card and how a spell moves the turn clock.
/// </summary>
public static class SpellRules
{
    /// <summary>Pool points per elixir unit; costs are priced in units.</summary>
    public const float PointsPerUnit = 12.5f;

    public const int MaxUnits = 8;

    public const float FullPool = MaxUnits * PointsPerUnit;

    /// <summary>A new pool holds two units.</summary>
    public const float InitialPoints = 25f;

    /// <summary>The pool gains <see cref="PointsPerTick"/> every this many seconds, up to <see cref="FullPool"/>.</summary>
    public const float TickSeconds = 0.66f;

    public const float PointsPerTick = 2.5f;

    /// <summary>Whole units in a pool.</summary>
    public static int Units(float points) => (int)MathF.Floor(points / PointsPerUnit);

    /// <summary>A field scaled by a level's modifier (the "SkillModifier" percentage over 100): up adds, down takes away.</summary>
    public static float Scale(float value, PowerupScaling scaling, float modifier) => scaling switch
    {
        PowerupScaling.None => value,
        PowerupScaling.Up => value + (value * modifier),
        PowerupScaling.Down => value - (value * modifier),
        _ => throw new ArgumentOutOfRangeException(nameof(scaling), scaling, "unknown scaling"),
    };

    /// <summary>
    /// Where the turn's end moves when a spell shifts it: the end is kept in whole seconds, so the new end is
    /// rounded down (a freeze of 5.2 s adds 5, a grease of 5.2 s takes 6).
    /// </summary>
    public static long ShiftedTurnEnd(long turnEnd, float seconds) => (long)Math.Floor(turnEnd + (double)seconds);
}
