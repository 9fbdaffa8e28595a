using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>Makes the battles of this server, new or taken up from a snapshot, each with its own random and the server's shared parts.</summary>
public sealed class BattleMaker(ProfileHeroes heroes, WordLists words, SpellBook spells, IRatingBook ratings, IMatchEmotes emotes,
    IMatchOutcomes outcomes, BattleSettings settings, ILogger<BattleMatch> logger, TimeProvider time)
{
    private readonly FaultLog _faults = new(logger, time);

    /// <summary>A new battle; its host hands it its players as it starts it.</summary>
    /// <param name="timings">The timings of this battle, when not the server's (a private match's longer join window).</param>
    /// <param name="rated">Whether its end moves the players' ratings (a friendly match's may not).</param>
    /// <param name="ends">Where its end is applied, when not the server's queue (a host that must send the results itself).</param>
    public BattleMatch New(BattleSettings? timings = null, bool rated = true, IMatchOutcomes? ends = null) =>
        new(Services(ends), timings ?? settings) { Rated = rated };

    /// <exception cref="InvalidDataException">The snapshot does not describe a battle this server can go on with.</exception>
    public BattleMatch Resume(BattleSnapshot snapshot, DateTimeOffset now, IMatchOutcomes? ends = null) =>
        BattleMatch.Resume(snapshot, Services(ends), settings, now);

    private BattleServices Services(IMatchOutcomes? ends)
    {
        var random = new Random();
        return new BattleServices(heroes, words, new BoardDealer(words.BoardWords, random).Deal, ratings, random, logger, spells)
        {
            Faults = _faults,
            Emotes = emotes,
            Outcomes = ends ?? outcomes,
        };
    }
}
