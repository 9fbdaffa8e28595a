namespace Quillrush.AI;

/// <summary>Runs its children in order until one fails; succeeds when all have.</summary>
public sealed class Sequence(IReadOnlyList<TreeNode> children) : Composite(children)
{
    private int _index;

    protected override void OnStart() => _index = 0;

    protected override NodeStatus OnUpdate() => RunInOrder(Children, ref _index, NodeStatus.Success);

    /// <summary>
    /// Ticks children from <paramref name="index"/> while they report <paramref name="keepGoing"/>;
    /// shared by the sequence and the selector, which differ only in the result that moves them on.
    /// </summary>
    internal static NodeStatus RunInOrder(IReadOnlyList<TreeNode> children, ref int index, NodeStatus keepGoing)
    {
        while (index < children.Count)
        {
            var status = children[index].Tick();
            if (status != keepGoing)
            {
                return status;
            }

            index++;
        }

        return keepGoing;
    }
}

/// <summary>Runs its children in order until one succeeds; fails when all have failed.</summary>
public sealed class Selector(IReadOnlyList<TreeNode> children) : Composite(children)
{
    private int _index;

    protected override void OnStart() => _index = 0;

    protected override NodeStatus OnUpdate() => Sequence.RunInOrder(Children, ref _index, NodeStatus.Failure);
}

/// <summary>
/// Ticks every unfinished child each tick. Fails as soon as one child fails (aborting the others);
/// succeeds once all have succeeded.
/// </summary>
public sealed class Parallel(IReadOnlyList<TreeNode> children) : Composite(children)
{
    private readonly bool[] _done = new bool[children.Count];

    protected override void OnStart() => Array.Clear(_done);

    protected override NodeStatus OnUpdate()
    {
        var running = false;
        for (var i = 0; i < Children.Count; i++)
        {
            if (_done[i])
            {
                continue;
            }

            switch (Children[i].Tick())
            {
                case NodeStatus.Failure:
                    foreach (var child in Children)
                    {
                        child.Abort();
                    }

                    return NodeStatus.Failure;
                case NodeStatus.Success:
                    _done[i] = true;
                    break;
                default:
                    running = true;
                    break;
            }
        }

        return running ? NodeStatus.Running : NodeStatus.Success;
    }
}

/// <summary>
/// Runs the child that reports the highest utility (the first on a tie). Utilities are read again
/// every tick: a child that overtakes the running one strictly aborts it and runs instead. A child
/// that fails hands over, in the same tick, to the next best that has not failed in this tick; a
/// failed child may win again on a later tick, so a branch that fails should lower its own utility
/// for a while (as the powerup evaluator does after it starts).
/// </summary>
public sealed class UtilitySelector(IReadOnlyList<TreeNode> children) : Composite(children)
{
    private readonly bool[] _failed = new bool[children.Count];
    private readonly float[] _utilities = new float[children.Count];
    private int _current = -1;

    protected override void OnStart() => _current = -1;

    protected override NodeStatus OnUpdate()
    {
        Array.Clear(_failed);
        for (var i = 0; i < Children.Count; i++)
        {
            _utilities[i] = Children[i].GetUtility();
        }

        var best = Best();
        if (_current < 0 || _utilities[best] > _utilities[_current])
        {
            if (_current >= 0)
            {
                Children[_current].Abort();
            }

            _current = best;
        }

        while (_current >= 0)
        {
            var status = Children[_current].Tick();
            if (status != NodeStatus.Failure)
            {
                return status;
            }

            _failed[_current] = true;
            _current = Best();
        }

        return NodeStatus.Failure;
    }

    private int Best()
    {
        var best = -1;
        for (var i = 0; i < Children.Count; i++)
        {
            if (!_failed[i] && (best < 0 || _utilities[i] > _utilities[best]))
            {
                best = i;
            }
        }

        return best;
    }
}
