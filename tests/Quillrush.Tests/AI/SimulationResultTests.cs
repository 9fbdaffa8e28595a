/*
 * Feeds two made-up battles through SimulationResult.Of and checks the JSON fields and the table
 * text against figures worked out by hand. Rounds, damage and word counts differ between the
 * battles, so an average can be told from either battle's own value.
 */
using System.Text.Json;
using Quillrush.AI.Simulation;

namespace Quillrush.Tests.AI;

public class SimulationResultTests
{
    [Fact]
    public void The_json_result_is_one_object_with_the_documented_fields()
    {
        var outcomes = new List<BattleOutcome>
        {
            new(true, 4, 120, [10f, 12f], 0, 30, 10, 4, true, ["CAT", "DOG"], ["EMU"], []),
            new(false, 6, 180, [14f], 1, 20, 40, 12, false, ["CAT"], ["EMU", "OWL", "ASP"], [GameConstants.POWERUP_HEAL]),
        };
        var result = SimulationResult.Of(new SimulationRequest(1, 2, 2, 0.5f), "meadows / g2", "Sir Serif", outcomes);

        var json = JsonDocument.Parse(result.ToJson()).RootElement;

        Assert.Equal(1, json.GetProperty("level").GetInt32());
        Assert.Equal(2, json.GetProperty("game").GetInt32());
        Assert.Equal(2, json.GetProperty("battles").GetInt32());
        Assert.Equal(0.5, json.GetProperty("playerSkill").GetDouble());
        Assert.Equal(0.5, json.GetProperty("playerWinRate").GetDouble());
        Assert.Equal(5, json.GetProperty("averageRounds").GetDouble());
        // Player damage is (30 + 20) / 2 and the opponent's is (10 + 40) / 2.
        Assert.Equal(25, json.GetProperty("averageDamage").GetProperty("player").GetDouble());
        Assert.Equal(25, json.GetProperty("averageDamage").GetProperty("opponent").GetDouble());
        Assert.Equal(8, json.GetProperty("firstComputerTurn").GetProperty("averageDamage").GetDouble());
        Assert.Equal(0.5, json.GetProperty("firstComputerTurn").GetProperty("survivalRate").GetDouble());
        Assert.Equal(2, json.GetProperty("averageWords").GetProperty("opponent").GetDouble());
        Assert.Equal(0.5, json.GetProperty("averagePowerups").GetProperty("opponent").GetDouble());
        Assert.Equal(0.5, json.GetProperty("averagePowerups").GetProperty("opponentInPlayersTurn").GetDouble());
        // Turn lengths are pooled over both battles: (10 + 12 + 14) / 3 = 12, whereas the mean of
        // the battles' own means, 11 and 14, would be 12.5.
        Assert.Equal(12, json.GetProperty("averageComputerTurnSeconds").GetDouble());
        // EMU is among the opponent's words in both battles, hence the count of two.
        Assert.Contains("EMU ×2", result.ToTable());
    }
}
