using System.Globalization;
using Quillrush.Model;

namespace Quillrush.State;

/// <summary>Who won a finished game and what the win earns: coins, experience, maybe gems, a new card, a dialogue.</summary>
public static class GameResultsRules
{
    public const int MinGems = 1;
    public const int MaxGems = 4;

    public static GameResults.Results Compute(GameInfo info, IReadOnlyList<Level> levels, IReadOnlyCollection<Card> cardsFound, Random random)
    {
        var localWins = info.OnlineOutcome?.DidWin ?? IsLocalWinner(info);
        var level = levels.FirstOrDefault(l => l.levelId == info.LevelId) ?? levels.FirstOrDefault();
        var gameIndex = level?.IndexOfGame(info.LevelGameId) ?? -1;
        var levelGame = gameIndex >= 0 ? level!.games[gameIndex] : null;

        // Games outside the story (online) have no level game and earn no story rewards.
        var storyWin = localWins && levelGame != null;
        var t = storyWin ? Position(gameIndex, level!.games.Count) : 0f;
        return new GameResults.Results
        {
            Winner = localWins ? info.User : info.Opponent,
            GameInfo = info,
            IsLocalUserWinner = localWins,
            LevelGame = levelGame,
            WordStats = info.WordStats.ToArray(),
            CutScene = storyWin ? level!.CutSceneAfterBeatingGame(gameIndex) : null,
            CardUnlocked = storyWin ? NewCard(levelGame!, cardsFound) : null,
            GoldReward = storyWin ? Reward(level!.minGold, level.maxGold, level.goldCurve, t) : info.OnlineOutcome?.Coins ?? 0,
            XpReward = storyWin ? Reward(level!.minXp, level.maxXp, level.xpCurve, t) : 0,
            GemReward = storyWin ? Gems(levelGame!.gemWinProbability, random) : info.OnlineOutcome?.Gems ?? 0,
        };
    }

    /// <summary>Arcade games go to the higher score, a tie to the local side; battles only to a kill.</summary>
    public static bool IsLocalWinner(GameInfo info) => info.GameMode == GameConstants.GAME_MODE_ARCADE
        ? info.UserScore >= info.OpponentScore
        : info.Opponent.Health <= 0;

    /// <summary>0 for the level's first game, 1 for its last; a level of one game counts it as its last.</summary>
    public static float Position(int gameIndex, int gameCount) =>
        gameCount <= 1 ? 1f : Math.Clamp(gameIndex / (float)(gameCount - 1), 0f, 1f);

    public static int Reward(int min, int max, RewardCurve curve, float t) =>
        (int)MathF.Ceiling(min + ((max - min) * curve.Evaluate(t)));

    public static int Gems(float probability, Random random) =>
        random.NextDouble() >= 1 - probability ? random.Next(MinGems, MaxGems + 1) : 0;

    /// <summary>Highest score first; a score that is not a number orders by the length of its text.</summary>
    public static IReadOnlyList<WordStat> OrderWords(IEnumerable<WordStat> words) =>
        words.OrderByDescending(w => int.TryParse(w.Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out var score) ? score : w.Score.Length)
            .ToArray();

    /// <summary>The damages that are numbers, summed (the plain word game leaves them empty).</summary>
    public static int TotalDamage(IEnumerable<WordStat> words) =>
        words.Sum(w => int.TryParse(w.Damage, NumberStyles.Integer, CultureInfo.InvariantCulture, out var damage) ? damage : 0);

    private static Card? NewCard(LevelGame game, IReadOnlyCollection<Card> cardsFound)
    {
        var card = game.cardUnlocked;
        return card != null && !string.IsNullOrEmpty(card.GetPowerup()?.id) && !cardsFound.Contains(card) ? card : null;
    }
}
