/*
 * Runs the built game's two simulation modes as child processes and checks the JSON they print.
 * Tools.Run throws on a non-zero exit code or a timeout, so reaching the assertions already means
 * the process ended with 0.
 */
using System.Text.Json;

namespace Quillrush.Desktop.Tests;

/// <summary>The balancing simulator run as level designers run it: the built game with "--simulate", no window.</summary>
public sealed class SimulateTests
{
    [Fact]
    public void Simulate_prints_one_json_object_for_the_packaged_story()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Quillrush.Desktop.dll");

        var output = Tools.Run("dotnet", new Dictionary<string, string>(), TimeSpan.FromSeconds(120),
            game, "--simulate", "1", "2", "--battles", "20", "--player-skill", "0.5", "--json");

        // Parse throws on any text before or after the JSON value, so this also proves that
        // standard output holds nothing else.
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal((1, 2, 20), (json.GetProperty("level").GetInt32(), json.GetProperty("game").GetInt32(), json.GetProperty("battles").GetInt32()));
        Assert.Equal(0.5, json.GetProperty("playerSkill").GetDouble());
        // Simulated results are held to ranges rather than exact figures; only the echoed
        // arguments are compared exactly.
        Assert.InRange(json.GetProperty("playerWinRate").GetDouble(), 0, 1);
        Assert.InRange(json.GetProperty("averageRounds").GetDouble(), 1, 10);
        Assert.True(json.GetProperty("averageDamage").GetProperty("player").GetDouble() > 0);
        Assert.True(json.GetProperty("averageDamage").GetProperty("opponent").GetDouble() > 0);
    }

    [Fact]
    public void Simulate_story_prints_one_json_object_with_every_game_of_the_story()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Quillrush.Desktop.dll");

        var output = Tools.Run("dotnet", new Dictionary<string, string>(), TimeSpan.FromSeconds(120),
            game, "--simulate-story", "--player-skill", "0.8", "--runs", "2", "--json");

        var json = JsonDocument.Parse(output).RootElement;
        var games = json.GetProperty("games").EnumerateArray().ToList();
        Assert.Equal(24, games.Count);
        // The lower bound of 0.001 rejects a win rate of 0, so a game of the story that no
        // simulated player ever wins fails the test.
        Assert.All(games, g => Assert.InRange(g.GetProperty("winRate").GetDouble(), 0.001, 1));
        Assert.Equal(1, json.GetProperty("finishedShare").GetDouble());
        Assert.Equal(4, json.GetProperty("levelEndHeroLevels").GetArrayLength());
    }
}
