namespace Quillrush.State;

/// <summary>What a popped state hands to the state below: its class, and its result if any.</summary>
public sealed class StateExitValue
{
    public readonly Type sourceState;
    public readonly object? data;

    public StateExitValue(Type sourceState, object? data)
    {
        this.sourceState = sourceState;
        this.data = data;
    }
}
