namespace Quillrush.AI;

/// <summary>What a node reports after a tick; a running node is ticked again on the next one.</summary>
public enum NodeStatus
{
    Failure,
    Success,
    Running,
}
