namespace Quillrush.Referee;

/// <summary>One player's connection to the battle: who, on which session (a rejoin comes on a new one).</summary>
public sealed record PlayerLink(string UserId, string SessionId, string Username);

/// <summary>A player's message as the battle receives it, bytes unread.</summary>
public sealed record PlayerMessage(PlayerLink Sender, long OpCode, byte[] Data);

/// <summary>A player's hero as the host can verify it: built from the player's own records.</summary>
public interface IHeroRecords
{
    /// <summary>The hero of the player with this user id (the realtime-database id), or null with no profile.</summary>
    Hero? Find(string firebaseId);
}

/// <summary>The words a trace may spell.</summary>
public interface IWordDictionary
{
    bool Contains(string word);
}

/// <summary>What the referee notes while it judges; the host decides where it goes.</summary>
public interface IRefereeLog
{
    void Note(string text);

    void Warn(string text);

    /// <param name="context">What was being done; a constant text, never player input.</param>
    void Fault(Exception fault, string context);
}

/// <summary>Where the referee's messages and outcomes go; the host turns them into socket messages, screen updates or records.</summary>
public interface IRefereeOutput
{
    /// <summary>A record for one player, or for every player present when <paramref name="to"/> is null.</summary>
    void Send(long opCode, object record, PlayerLink? to = null);

    /// <summary>The battle is over; a rated end is the host's to apply (ratings, results), away from the referee.</summary>
    void Ended(BattleVerdict verdict);
}

/// <summary>What the referee needs from its host: lookups held in memory, the deal and the dice.</summary>
public sealed record RefereeServices(IHeroRecords Heroes, IWordDictionary Dictionary, Func<LetterBoard> DealBoard, Random Random,
    SpellBook Spells, IRefereeLog Log);

/// <summary>The timings and limits of one battle.</summary>
public sealed record BattleSettings
{
    /// <summary>How often a host runs the referee's loop: the resolution of the turn clock, the elixir and the grace periods.</summary>
    public TimeSpan TickInterval { get; init; } = TimeSpan.FromMilliseconds(20);

    public TimeSpan Intermission { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan Turn { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How long a player who dropped out may take to come back before the other wins.</summary>
    public TimeSpan ReconnectGrace { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a battle resumed after a restart waits for both players before it is given up.</summary>
    public TimeSpan ResumeGrace { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>Besides the snapshots of changes, one at least this often, so a restart gives back little of a turn's clock.</summary>
    public TimeSpan SnapshotInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long both players have to join and send their handshakes.</summary>
    public TimeSpan JoinTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>After this many rounds the healthier hero wins (equal health: a draw).</summary>
    public int MaxRounds { get; init; } = 30;

    public int WinnerCoins { get; init; } = 25;
}

/// <summary>
/// How a battle ended: the two players in seat order, the winner (none: a draw or no result), whether it was fought
/// (the players get their results) and whether it is rated (ratings move, the winner earns coins).
/// </summary>
public sealed record BattleVerdict(PlayerOutcome First, PlayerOutcome Second, string? WinnerUserId, bool Fought, bool Rated, int WinnerCoins,
    DateTimeOffset EndedAt)
{
    /// <summary>The first player's score for the rating: 1 a win, 0 a loss, ½ a draw.</summary>
    public double FirstScore => WinnerUserId is null ? 0.5 : WinnerUserId == First.UserId ? 1.0 : 0.0;

    /// <summary>What one player is told at the end, with the rating change the host recorded.</summary>
    public BattleResults ResultsFor(PlayerOutcome player, int ratingChange)
    {
        var results = new BattleResults { DidWin = WinnerUserId == player.UserId, Loot = new BattleLoot { Trophies = ratingChange } };
        if (results.DidWin && Rated)
        {
            results.Loot.Rewards.Add(new Reward
            {
                FirebaseId = player.Username,
                RewardType = "COINS",
                Amount = WinnerCoins,
                Details = "Online battle won",
            });
        }

        return results;
    }
}

/// <summary>One player at the end: who, where to tell them (none when away), the name their hero fought under and the words they found.</summary>
public sealed record PlayerOutcome(string UserId, string Username, PlayerLink? Link, string Name, IReadOnlyList<string> Words);
