namespace Quillrush.AI.Actions;

/// <summary>Starts the active period of a <see cref="TimeEvaluator"/>, so its branch takes over for a while.</summary>
public sealed class Cooldown(NodeLink<TimeEvaluator> evaluator) : TreeNode
{
    protected override NodeStatus OnUpdate()
    {
        evaluator.Target.StartCooldown();
        return NodeStatus.Success;
    }
}
