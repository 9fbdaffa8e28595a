using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>A player's hero as the server can verify it: built from the player's own records.</summary>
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

/// <summary>Ratings the server keeps; never taken from a client.</summary>
public interface IRatingBook
{
    double Rating(string userId);

    /// <summary>Records a finished battle; returns each side's rating change in whole points.</summary>
    (int First, int Second) Record(string firstUserId, string secondUserId, double firstScore);
}

/// <summary>The timings and limits of one battle.</summary>
public sealed record BattleSettings
{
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

/// <summary>What a battle needs from the rest of the server.</summary>
public sealed record BattleServices(IHeroRecords Heroes, IWordDictionary Dictionary, Func<LetterBoard> DealBoard, IRatingBook Ratings,
    Random Random, ILogger Logger, SpellBook Spells)
{
    /// <summary>Where faults met while handling players' messages go; the server shares one among all its battles.</summary>
    public FaultLog Faults { get; init; } = new(Logger, TimeProvider.System);

    /// <summary>Where the players' emotes go; none drops them.</summary>
    public IMatchEmotes? Emotes { get; init; }
}
