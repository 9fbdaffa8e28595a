namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>How a new score combines with the player's record on a board.</summary>
public enum LeaderboardOperator
{
    Best,
    Set,
    Increment,
    Decrement,
}

/// <summary>
/// A board the server keeps: the only operator clients may use on it, the scores it accepts, highest first,
/// and when it resets (none: never).
/// </summary>
public sealed record LeaderboardDefinition(string Id, LeaderboardOperator Operator, long MinScore, long MaxScore, ResetSchedule? Reset)
{
    /// <summary>The weekly board: a player's best battle of the week, cleared every Monday at 00:00 UTC.</summary>
    public static LeaderboardDefinition Weekly { get; } = new("weekly_reward", LeaderboardOperator.Best, 0, 100_000, ResetSchedule.Parse("0 0 * * 1"));

    /// <summary>The ratings board: every entered player at the rating the server keeps; a write only enters the writer.</summary>
    public static LeaderboardDefinition Ratings { get; } = new("ratings", LeaderboardOperator.Set, 0, long.MaxValue, null);

    /// <summary>The wire name of an operator ("BEST", "SET", "INCREMENT", "DECREMENT"; "NO_OVERRIDE" is the board's own).</summary>
    public static LeaderboardOperator? OperatorNamed(string? name, LeaderboardOperator boardOperator) => name switch
    {
        null or "" or "NO_OVERRIDE" => boardOperator,
        "BEST" => LeaderboardOperator.Best,
        "SET" => LeaderboardOperator.Set,
        "INCREMENT" or "INCREMENTAL" => LeaderboardOperator.Increment,
        "DECREMENT" => LeaderboardOperator.Decrement,
        _ => null,
    };
}
