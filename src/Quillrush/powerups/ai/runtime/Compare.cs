namespace Quillrush.AI;

public enum Comparison
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}

/// <summary>A condition on a shared variable: succeeds when the variable compares true against a constant.</summary>
public sealed class Compare<T>(SharedVariable<T> variable, Comparison comparison, T value) : TreeNode
    where T : IComparable<T>
{
    protected override NodeStatus OnUpdate() => Holds(variable.Value.CompareTo(value)) ? NodeStatus.Success : NodeStatus.Failure;

    private bool Holds(int order) => comparison switch
    {
        Comparison.Equal => order == 0,
        Comparison.NotEqual => order != 0,
        Comparison.Less => order < 0,
        Comparison.LessOrEqual => order <= 0,
        Comparison.Greater => order > 0,
        _ => order >= 0,
    };
}
