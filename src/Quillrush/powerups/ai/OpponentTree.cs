/*
 * Binds the type names used in tree assets to factories that build the matching nodes. Each
 * factory reads its node's curves, variables, links and settings from the NodeArguments and takes
 * the game's state through IOpponentPlayer. Loader joins this node registry with the variable
 * registry, so a new task must be added to NodeTypes before an asset can name it.
 */
using Quillrush.AI.Actions;
using Quillrush.Model;

namespace Quillrush.AI;

/// <summary>What the computer opponent's tree assets may use: the standard nodes plus the game's tasks and evaluators.</summary>
public static class OpponentTree
{
    /// <summary>
    /// PowerupEvaluator gets the multiplier of the opponent participant, while ActivatePowerup and
    /// SearchForWord get that of the local one through LocalDifficulty; a participant without a
    /// UserLevel counts as 0. The quoted names are what assets refer to, so renaming one here
    /// breaks the assets that use it.
    /// </summary>
    public static NodeTypes NodeTypes() => AI.NodeTypes.Standard()
        .Add("TimeEvaluator", NodeShape.Leaf, a => new TimeEvaluator(
            a.Context,
            a.Curve("curve"),
            a.Variable("activeDuration", 4f),
            a.Variable("inactiveMaxDuration", 10f),
            a.Variable<string>("branchName")))
        .Add("Cooldown", NodeShape.Leaf, a => new Cooldown(a.Link<TimeEvaluator>("evaluator")))
        .Add("Decrement", NodeShape.Leaf, a => new Decrement(a.Variable<float>("value"), a.Float("decrement")))
        .Add("PowerupEvaluator", NodeShape.Decorator, a => new PowerupEvaluator(
            a.Child,
            a.Context,
            a.Enum<PowerupEvaluatorType>("powerupEvaluatorType"),
            Stock(a),
            new PowerupCurves(
                a.Curve("elixirCurve"),
                a.Curve("healthCurve"),
                a.Variable<float>("health"),
                a.Variable<float>("maxHealth"),
                a.Curve("aggressionCurve"),
                a.Variable<float>("aggression")),
            a.String("PowerupEvaluatorName"),
            a.Service<IOpponentPlayer>().GameInfo.Opponent.UserLevel?.DifficultyMultiplier ?? 0f))
        .Add("ActivatePowerup", NodeShape.Leaf, a => new ActivatePowerup(
            a.Context,
            a.Enum<PowerupEvaluatorType>("powerupEvaluatorType"),
            Stock(a),
            a.Variable<float>("powerupCoolDown"),
            a.Variable<float>("health"),
            a.Variable<float>("maxHealth"),
            LocalDifficulty(a),
            a.Service<IOpponentPlayer>().EnqueuePowerup))
        .Add("SearchForWord", NodeShape.Leaf, a => new SearchForWord(
            a.Context,
            a.Service<IOpponentPlayer>(),
            a.Variable<float>("wordSearchCooldown"),
            LocalDifficulty(a)));

    /// <summary>The standard types and "powerups", a list of <see cref="Powerup"/> (empty at the start).</summary>
    public static VariableTypes VariableTypes() => AI.VariableTypes.Standard().Add<List<Powerup>>("powerups", null, () => []);

    public static TreeAssetLoader Loader() => new(NodeTypes(), VariableTypes());

    /// <summary>The computer's strength: the story game's difficulty, carried by the local participant.</summary>
    private static float LocalDifficulty(NodeArguments a) =>
        a.Service<IOpponentPlayer>().GameInfo.User.UserLevel?.DifficultyMultiplier ?? 0f;

    /// <summary>
    /// Both lists have the same type, so swapping them would compile and make PowerupStock.Of
    /// return the wrong kind. The elixir variable is in points, not units: ActivatePowerup divides
    /// it by Powerup.ElixirFactor before comparing it with a cost.
    /// </summary>
    private static PowerupStock Stock(NodeArguments a) => new(
        a.Variable<List<Powerup>>("offensivePowerups"),
        a.Variable<List<Powerup>>("defensivePowerups"),
        a.Variable<float>("elixir"));
}
