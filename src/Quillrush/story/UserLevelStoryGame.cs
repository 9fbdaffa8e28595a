namespace Quillrush.Model;

/// <summary>One finished story game; records are the same when their game, level game and level match.</summary>
public sealed class UserLevelStoryGame : IEquatable<UserLevelStoryGame>
{
    public string gameId = string.Empty;
    public string levelGameId = string.Empty;
    public string levelId = string.Empty;
    public int userScore;
    public int opponentScore;
    public long gameFinishUnixTs;
    public bool isLocalWinner;

    public bool Equals(UserLevelStoryGame? other) =>
        other is not null && gameId == other.gameId && levelGameId == other.levelGameId && levelId == other.levelId;

    public override bool Equals(object? obj) => Equals(obj as UserLevelStoryGame);

    public override int GetHashCode() => HashCode.Combine(gameId, levelGameId, levelId);
}
