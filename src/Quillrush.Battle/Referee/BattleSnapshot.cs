namespace Quillrush.Referee;

/// <summary>
/// A battle under way as plain data, so a restarted server can take it up again. Times are kept relative to the
/// moment the snapshot was taken (seconds into the phase, since a cast, left on a cool-down), so a battle taken up
/// later goes on from that moment rather than having run on while the server was down.
/// </summary>
public sealed record BattleSnapshot
{
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;
    public required List<FighterSnapshot> Fighters { get; init; }

    /// <summary>"Intermission" or "Playing".</summary>
    public required string Phase { get; init; }

    public TimeSpan PhaseElapsed { get; init; }

    /// <summary>How far spells on the turn clock have moved the end of the phase.</summary>
    public TimeSpan PhaseShift { get; init; }

    public int Turn { get; init; }
    public int Round { get; init; }
    public required List<string> Board { get; init; }
    public required List<string> FoundWords { get; init; }

    /// <summary>Each player's spells by server user id.</summary>
    public required Dictionary<string, CasterSnapshot> Casters { get; init; }

    /// <summary>False for a friendly battle; snapshots from before friendly battles lack it and were rated.</summary>
    public bool Rated { get; init; } = true;
}

/// <summary>One player: who they are, the hero the server built for them, their health and score.</summary>
/// <param name="Words">The player's accepted words, for the match history; none in snapshots older than it.</param>
public sealed record FighterSnapshot(string UserId, string Username, ClientData Data, int Health, int Score, List<string>? BoardBeforeShuffle,
    List<string>? Words = null);

/// <summary>One player's card slots, elixir, active spell and cool-downs.</summary>
public sealed record CasterSnapshot(
    List<SpellCard?> Slots,
    float ElixirPoints,
    TimeSpan SinceElixirTick,
    SpellCard? Active,
    TimeSpan ActiveElapsed,
    Dictionary<string, TimeSpan> CoolDownsLeft);

/// <summary>Where a match hands its snapshots: the host stores them away from the match's tick.</summary>
public interface IBattleRecorder
{
    /// <summary>The battle as it stands now (a turn changed, a word or a cast was accepted).</summary>
    void Record(BattleSnapshot snapshot);

    /// <summary>The battle is over: nothing is left to resume.</summary>
    void Ended();
}
