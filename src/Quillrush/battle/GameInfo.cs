using Quillrush.Referee;

namespace Quillrush.Model;

/// <summary>One game from its start to its results: where it belongs, both participants and the running score.</summary>
public sealed class GameInfo
{
    public string LevelId { get; set; } = string.Empty;

    /// <summary>None for online games.</summary>
    public string? LevelGameId { get; set; }

    public string GameId { get; set; } = Guid.NewGuid().ToString();

    public int GameMode { get; set; }

    public int GameState { get; set; }

    public bool IsBattleGame { get; set; }

    public bool IsAiOpponent { get; set; }

    public int UserScore { get; set; }

    public int OpponentScore { get; set; }

    public bool IsLocalTurn { get; set; }

    public User Opponent { get; set; } = new();

    public User User { get; set; } = new();

    /// <summary>0 or less: rounds follow the match server.</summary>
    public int NumberOfRounds { get; set; }

    public float RoundLengthInSeconds { get; set; }

    public float IntermissionInSeconds { get; set; }

    /// <summary>Sprite name of the battle background; none keeps the screen's own.</summary>
    public string? BattleBackgroundImage { get; set; }

    public List<WordStat> WordStats { get; set; } = [];

    /// <summary>A practice battle against the computer: no rating, no life, no story progress, no leaderboard.</summary>
    public bool IsPractice { get; set; }

    /// <summary>An online battle's result as the match server decided it; none for other games.</summary>
    public OnlineOutcome? OnlineOutcome { get; set; }
}

/// <summary>
/// What the match server said at the end of an online battle: the winner, the rating change (trophies), the
/// coins and gems its rewards hold with the server's words for them, and the player's rating after it (none
/// without a profile).
/// </summary>
public sealed record OnlineOutcome(bool DidWin, int Trophies, int Coins, int Gems, int? Rating, string Details = "")
{
    public const string CoinsReward = "COINS";
    public const string GemsReward = "GEMS";

    public static OnlineOutcome From(BattleResults results, int? rating) =>
        new(results.DidWin, results.Loot.Trophies, Amount(results, CoinsReward), Amount(results, GemsReward), rating,
            string.Join(", ", results.Loot.Rewards.Where(r => r.RewardType is CoinsReward or GemsReward && r.Details.Length > 0).Select(r => r.Details).Distinct()));

    /// <summary>Only the two currencies grant anything; other reward types are ignored, as the reward screen ignores them.</summary>
    private static int Amount(BattleResults results, string type) =>
        (int)Math.Clamp(results.Loot.Rewards.Where(r => r.RewardType == type).Sum(r => r.Amount), 0, int.MaxValue);
}
