/*
 * Stands in for real states in stack tests: states that share one journal record their calls as
 * "Name.Method" in the order they happen, which lets a test compare a whole sequence.
 */
using Quillrush.State;

namespace Quillrush.Tests.App;

/// <summary>A state that writes every call it receives into a shared journal.</summary>
internal class RecordingState : BaseState
{
    private readonly List<string> journal;

    public RecordingState(string name, List<string> journal, bool hideBelow = true)
    {
        StateName = name;
        this.journal = journal;
        // Set on the state being pushed, it governs the one below: with false, that state gets no
        // Suspend.
        hideUIOnSuspend = hideBelow;
    }

    public string StateName { get; }

    public bool OverridesUpdate { get; init; }

    public object? ExitData { get; init; }

    public bool ReturnsExitValue { get; init; } = true;

    public override void Initialize()
    {
        journal.Add($"{StateName}.Initialize");
    }

    public override StateExitValue? Cleanup()
    {
        journal.Add($"{StateName}.Cleanup");
        // Without ExitData the name is handed down, giving entries such as "A.Resume(B)".
        return ReturnsExitValue ? new StateExitValue(typeof(RecordingState), ExitData ?? StateName) : null;
    }

    public override void Suspend() => journal.Add($"{StateName}.Suspend");

    public override void Resume(StateExitValue? results) =>
        journal.Add($"{StateName}.Resume({results?.data ?? "none"})");

    public override void Update()
    {
        journal.Add($"{StateName}.Update");
        // The base method shows queued states, so skipping it leaves them queued.
        if (!OverridesUpdate)
        {
            base.Update();
        }
    }
}
