namespace Quillrush.Model;

/// <summary>One stay on a level and the games played during it, in order.</summary>
public sealed class UserLevelStory
{
    public const int RankUnbeaten = 1;
    public const int RankFlawless = 3;

    public string levelId = string.Empty;
    public string userLevelStoryId = string.Empty;
    public List<UserLevelStoryGame> storyGamesPlayed = [];

    public bool HasLevel => !string.IsNullOrEmpty(levelId);

    public void GamePlayed(UserLevelStoryGame storyGame) => storyGamesPlayed.Add(storyGame);

    public bool IsGameBeaten(LevelGame levelGame) => storyGamesPlayed.Any(g => g.levelGameId == levelGame.id && g.isLocalWinner);

    /// <summary>Three stars for the last win when the opponent scored nothing; one otherwise.</summary>
    public int GetRankForGamePlayed(LevelGame levelGame)
    {
        var lastWin = storyGamesPlayed.LastOrDefault(g => g.levelGameId == levelGame.id && g.opponentScore < g.userScore);
        if (lastWin == null)
        {
            return RankUnbeaten;
        }

        // A win has userScore above the opponent's, so never 0 here.
        return (lastWin.userScore - lastWin.opponentScore) / lastWin.userScore > 0 ? RankFlawless : RankUnbeaten;
    }

    /// <summary>The losses of a game since it was last won (all of them when it never was).</summary>
    public int LossesInARow(LevelGame levelGame) =>
        storyGamesPlayed.Where(g => g.levelGameId == levelGame.id).Reverse().TakeWhile(g => !g.isLocalWinner).Count();

    public int CountDistinctWonGames() =>
        storyGamesPlayed.Where(g => g.isLocalWinner).Select(g => g.levelGameId).Distinct().Count();
}
