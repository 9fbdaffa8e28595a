namespace Quillrush.AI;

/// <summary>
/// One node of a behaviour tree. A node starts on the first tick after it was idle, is updated every
/// tick, and ends when it reports success or failure or when its parent aborts it.
/// </summary>
public abstract class TreeNode
{
    /// <summary>Where the node sits in its asset, for messages.</summary>
    public string Path { get; internal set; } = "root";

    /// <summary>The asset's optional name for the node; other nodes refer to it by this name.</summary>
    public string? Name { get; internal set; }

    public bool IsRunning { get; private set; }

    public virtual IReadOnlyList<TreeNode> Children => [];

    public NodeStatus Tick()
    {
        if (!IsRunning)
        {
            IsRunning = true;
            OnStart();
        }

        var status = OnUpdate();
        if (status != NodeStatus.Running)
        {
            IsRunning = false;
            OnEnd();
        }

        return status;
    }

    /// <summary>Ends a running node (and its running descendants) without a result.</summary>
    public void Abort()
    {
        if (!IsRunning)
        {
            return;
        }

        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Abort();
        }

        IsRunning = false;
        OnEnd();
    }

    /// <summary>How much this node wants to run now; read by the utility selector.</summary>
    public virtual float GetUtility() => 0f;

    /// <summary>Called once, when the whole tree has been built.</summary>
    protected internal virtual void OnAwake()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected abstract NodeStatus OnUpdate();

    protected virtual void OnEnd()
    {
    }
}

/// <summary>A node that runs one child and shapes its result.</summary>
public abstract class Decorator(TreeNode child) : TreeNode
{
    // Made once: the tree asks for its children on every tick.
    private readonly TreeNode[] _children = [child];

    protected TreeNode Child { get; } = child;

    public override IReadOnlyList<TreeNode> Children => _children;
}

/// <summary>A node that runs several children in some order.</summary>
public abstract class Composite : TreeNode
{
    private readonly TreeNode[] _children;

    protected Composite(IReadOnlyList<TreeNode> children)
    {
        ArgumentOutOfRangeException.ThrowIfZero(children.Count);
        _children = [.. children];
    }

    public override IReadOnlyList<TreeNode> Children => _children;
}
