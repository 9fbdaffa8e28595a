using Quillrush.AI.Actions;

namespace Quillrush.AI;

/// <summary>What the computer opponent's tree assets may use: the standard nodes plus the game's tasks and evaluators.</summary>
public static class OpponentTree
{
    public static NodeTypes NodeTypes() => AI.NodeTypes.Standard()
        .Add("TimeEvaluator", NodeShape.Leaf, a => new TimeEvaluator(
            a.Context,
            a.Curve("curve"),
            a.Variable("activeDuration", 4f),
            a.Variable("inactiveMaxDuration", 10f),
            a.Variable<string>("branchName")))
        .Add("Cooldown", NodeShape.Leaf, a => new Cooldown(a.Link<TimeEvaluator>("evaluator")))
        .Add("Decrement", NodeShape.Leaf, a => new Decrement(a.Variable<float>("value"), a.Float("decrement")));

    public static VariableTypes VariableTypes() => AI.VariableTypes.Standard();

    public static TreeAssetLoader Loader() => new(NodeTypes(), VariableTypes());
}
