namespace Quillrush.AI;

/// <summary>A reference from one node to another by name, filled in once the whole tree is built.</summary>
public sealed class NodeLink<T>
    where T : TreeNode
{
    private T? _target;

    public T Target
    {
        get => _target ?? throw new InvalidOperationException("the tree is still being built");
        internal set => _target = value;
    }
}
