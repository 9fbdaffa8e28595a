using System.Globalization;
using Quillrush.Board;
using Quillrush.Model;
using Quillrush.Story;

namespace Quillrush.AI.Simulation;


/// <summary>
/// Runs many story battles of one game headless and sums them up, so the story's games can be tuned:
/// easy first games, hard last games of each level. A run repeats exactly when the word repository
/// draws from a source seeded like the request.
/// </summary>
public sealed class BalancingSimulator(IReadOnlyList<Level> levels, Func<Level, int, LevelGame?> gameAt, WordRepo words, string treeAsset)
{
    /// <summary>Runs the battles with <paramref name="hero"/> as the player's hero; <paramref name="progress"/> hears the count done after each.</summary>
    public SimulationResult Run(SimulationRequest request, UserData hero, Action<int>? progress = null)
    {
        if (request.Level < 1 || request.Level > levels.Count)
        {
            throw new ArgumentException($"LEVEL must be 1 to {levels.Count}, not {request.Level}");
        }

        var level = levels[request.Level - 1];
        if (request.Game < 1 || request.Game > level.games.Count)
        {
            throw new ArgumentException($"GAME must be 1 to {level.games.Count} in level {request.Level}, not {request.Game}");
        }

        var game = gameAt(level, request.Game - 1) ?? level.games[request.Game - 1];
        var random = new Random(request.Seed);
        var outcomes = new List<BattleOutcome>(request.Battles);
        for (var i = 0; i < request.Battles; i++)
        {
            var gameInfo = StoryLevels.GetGameInfo(level, game, hero);
            gameInfo.IsBattleGame = true;
            gameInfo.IsAiOpponent = true;
            outcomes.Add(new SimulatedBattle(gameInfo, words, request.PlayerSkill, random, treeAsset).Run());
            progress?.Invoke(i + 1);
        }

        return SimulationResult.Of(request, $"{level.levelId} / {game.id}, difficulty {game.difficultyMultipler:0.##}", HeroText(hero), outcomes);
    }

    private static string HeroText(UserData hero) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1} health, {2} attack, {3} defense)", hero.name, hero.GetHealth(), hero.GetAttack(), hero.GetDefense());
}
