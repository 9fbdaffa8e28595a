namespace Quillrush.AI;

/// <summary>Turns success into failure and back; running stays running.</summary>
public sealed class Inverter(TreeNode child) : Decorator(child)
{
    protected override NodeStatus OnUpdate() => Child.Tick() switch
    {
        NodeStatus.Success => NodeStatus.Failure,
        NodeStatus.Failure => NodeStatus.Success,
        _ => NodeStatus.Running,
    };
}

/// <summary>Reports success whatever its child reports once the child has finished.</summary>
public sealed class AlwaysSucceed(TreeNode child) : Decorator(child)
{
    protected override NodeStatus OnUpdate() =>
        Child.Tick() == NodeStatus.Running ? NodeStatus.Running : NodeStatus.Success;
}

/// <summary>
/// Runs its child again and again, at most once per tick: <paramref name="count"/> times (0 = for ever),
/// or until it fails when <paramref name="endOnFailure"/> is set.
/// </summary>
public sealed class Repeater(TreeNode child, int count, bool endOnFailure) : Decorator(child)
{
    private int _runs;

    protected override void OnStart() => _runs = 0;

    protected override NodeStatus OnUpdate()
    {
        var status = Child.Tick();
        if (status == NodeStatus.Running)
        {
            return NodeStatus.Running;
        }

        if (status == NodeStatus.Failure && endOnFailure)
        {
            return NodeStatus.Failure;
        }

        _runs++;
        return count > 0 && _runs >= count ? NodeStatus.Success : NodeStatus.Running;
    }
}

/// <summary>Runs its child again (once per tick) until it fails, then succeeds.</summary>
public sealed class UntilFailure(TreeNode child) : Decorator(child)
{
    protected override NodeStatus OnUpdate() =>
        Child.Tick() == NodeStatus.Failure ? NodeStatus.Success : NodeStatus.Running;
}
