namespace Quillrush.AI.Actions;

/// <summary>Counts a positive variable down by a fixed step, never below 0.</summary>
public sealed class Decrement(SharedVariable<float> value, float decrement) : TreeNode
{
    protected override NodeStatus OnUpdate()
    {
        if (value.Value > 0f)
        {
            value.Value = Math.Max(0f, value.Value - decrement);
        }

        return NodeStatus.Success;
    }
}
