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

    /// <summary>An online battle's result as the match server decided it; none for other games.</summary>
    public OnlineOutcome? OnlineOutcome { get; set; }
}

/// <summary>What the match server said at the end of an online battle: the winner, the rating change, the coins won.</summary>
public sealed record OnlineOutcome(bool DidWin, int Trophies, int Coins);
