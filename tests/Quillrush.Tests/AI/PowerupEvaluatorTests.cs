/*
 * Checks how strongly a powerup node bids to be run, given elixir, health, aggression and the
 * powerups at hand. Build parses a one-node tree around the evaluator, with a child that keeps
 * running, and returns both. A test then sets the shared variables and the clock in ScriptedTrees,
 * and reads GetUtility. Variables and clock are read when the utility is asked for, so they can be
 * changed after the tree is built.
 */
using Quillrush.AI;
using Quillrush.Model;

namespace Quillrush.Tests.AI;

public class PowerupEvaluatorTests
{
    private readonly ScriptedTrees _trees = new(OpponentTree.NodeTypes(), OpponentTree.VariableTypes());

    /// <summary>
    /// With two dollar signs, just the doubled braces around type are filled in and the single ones
    /// stay JSON. The type doubles as the name of the powerup list that the evaluator looks at.
    /// </summary>
    private static string Asset(string type) => $$"""
        {
          "variables": {
            "Elixir": { "type": "float" }, "Health": { "type": "float" }, "MaxHealth": { "type": "float", "value": 100 },
            "Aggression": { "type": "float" },
            "OffensivePowerups": { "type": "powerups" }, "DefensivePowerups": { "type": "powerups" }
          },
          "curves": {
            "elixir": { "interpolation": "linear", "keys": [[0, 0], [1, 0.9]] },
            "health": { "interpolation": "linear", "keys": [[0, 1], [1, 0.3]] },
            "aggression": { "interpolation": "linear", "keys": [[0, 0.6], [1, 1]] }
          },
          "root": { "type": "PowerupEvaluator", "params": {
              "powerupEvaluatorType": "{{type}}", "PowerupEvaluatorName": "test",
              "elixir": { "var": "Elixir" }, "elixirCurve": "elixir",
              "health": { "var": "Health" }, "maxHealth": { "var": "MaxHealth" }, "healthCurve": "health",
              "aggression": { "var": "Aggression" }, "aggressionCurve": "aggression",
              "offensivePowerups": { "var": "OffensivePowerups" }, "defensivePowerups": { "var": "DefensivePowerups" }
            },
            "child": { "type": "Script", "params": { "id": "cast", "results": "R" } } }
        }
        """;

    /// <summary>
    /// Elixir 50 gives 0.45 on its curve, health 25 of 100 gives 1 - 0.7 × 0.25 = 0.825, and
    /// aggression 1 gives 1, so defence scores 2.275 / 3, about 0.758. For attack the health term
    /// is 0 but the sum is still divided by three. Elixir of exactly 12.5 gives zero, as does an
    /// empty list.
    /// </summary>
    public static TheoryData<string, string, float, float, float, int, float> Cases => new()
    {
        // case, type, elixir, health, aggression, powerups of that type, utility
        { "full pool, full health, no aggression", "DefensivePowerups", 100, 100, 0, 1, (0.9f + 0.3f + 0.6f) / 3 },
        { "health counts for defence", "DefensivePowerups", 50, 25, 1, 1, (0.45f + 0.825f + 1f) / 3 },
        { "health does not count for attack", "OffensivePowerups", 50, 25, 1, 1, (0.45f + 0f + 1f) / 3 },
        { "one unit of elixir is not enough", "DefensivePowerups", 12.5f, 25, 1, 1, 0 },
        { "just over one unit is", "DefensivePowerups", 12.6f, 100, 0, 1, ((0.126f * 0.9f) + 0.3f + 0.6f) / 3 },
        { "nothing to cast", "OffensivePowerups", 100, 100, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Utility_is_the_mean_of_the_three_curves(string name, string type, float elixir, float health, float aggression, int powerups, float utility)
    {
        var (tree, evaluator) = Build(type, opponentMultiplier: 0);
        tree.Variables.Get<float>("Elixir").Value = elixir;
        tree.Variables.Get<float>("Health").Value = health;
        tree.Variables.Get<float>("Aggression").Value = aggression;
        var list = type == "DefensivePowerups" ? "DefensivePowerups" : "OffensivePowerups";
        tree.Variables.Get<List<Powerup>>(list).Value = [.. Enumerable.Range(0, powerups).Select(_ => new Powerup())];
        // Puts the clock far past the five seconds for which the utility is held at zero at this
        // multiplier.
        _trees.Now = 100;

        Assert.True(Math.Abs(utility - evaluator.GetUtility()) < 1e-5, $"{name}: {evaluator.GetUtility()}");
    }

    /// <summary>
    /// The hold lasts 5 seconds at multiplier 0 and half a second at 1, and is over at the exact
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.9f, true)]
    [InlineData(0f, 5f, false)]
    [InlineData(1f, 0.4f, true)]
    [InlineData(1f, 0.5f, false)]
    public void Utility_is_zero_for_a_while_after_the_node_starts(float opponentMultiplier, float sinceStart, bool zero)
    {
        var (tree, evaluator) = Build("DefensivePowerups", opponentMultiplier);
        tree.Variables.Get<float>("Elixir").Value = 100;
        tree.Variables.Get<List<Powerup>>("DefensivePowerups").Value = [new Powerup()];
        _trees.Now = 50;
        // The first tick starts the node at time 50, and the hold is counted from there. Its child
        // keeps returning running, so the node does not end.
        tree.Tick();

        _trees.Now = 50 + sinceStart;

        Assert.Equal(zero, evaluator.GetUtility() == 0f);
    }

    private (BehaviorTree Tree, PowerupEvaluator Evaluator) Build(string type, float opponentMultiplier)
    {
        var opponent = new FakeOpponent();
        // FakeOpponent's own parameter sets the hero's multiplier, but the hold depends on the
        // computer's, so that is set here. The opponent must be in the context before Parse
        // creates the nodes.
        opponent.GameInfo.Opponent.UserLevel!.DifficultyMultiplier = opponentMultiplier;
        _trees.Context.With<IOpponentPlayer>(opponent);
        var tree = _trees.Parse(Asset(type));
        return (tree, (PowerupEvaluator)tree.Root);
    }
}
