using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>Makes the battles of this server, new or taken up from a snapshot, each with its own random and the server's shared parts.</summary>
public sealed class BattleMaker(ProfileHeroes heroes, WordLists words, SpellBook spells, IRatingBook ratings, IMatchEmotes emotes,
    BattleSettings settings, ILogger<BattleMatch> logger, TimeProvider time)
{
    private readonly FaultLog _faults = new(logger, time);

    /// <param name="timings">The timings of this battle, when not the server's (a private match's longer join window).</param>
    /// <param name="rated">Whether its end moves the players' ratings (a friendly match's may not).</param>
    public BattleMatch New(IReadOnlyList<Presence> players, DateTimeOffset now, BattleSettings? timings = null, bool rated = true) =>
        new(players, Services(), timings ?? settings, now) { Rated = rated };

    /// <exception cref="InvalidDataException">The snapshot does not describe a battle this server can go on with.</exception>
    public BattleMatch Resume(BattleSnapshot snapshot, DateTimeOffset now) => BattleMatch.Resume(snapshot, Services(), settings, now);

    private BattleServices Services()
    {
        var random = new Random();
        return new BattleServices(heroes, words, new BoardDealer(words.BoardWords, random).Deal, ratings, random, logger, spells) { Faults = _faults, Emotes = emotes };
    }
}
