/*
 * Pins down how StateManager calls its states as they are pushed, popped, swapped, cleared and
 * queued. Most cases are rows of one table: each row acts on a fresh manager with RecordingState
 * objects that share a journal, and the theory then compares the journal and the remaining stack
 * with the expected lists. Two separate tests cover what the journal cannot show, namely which
 * state is current during Initialize and whether queueing from several threads loses a state.
 */
using Quillrush.Engine.Hosting;
using Quillrush.State;

namespace Quillrush.Tests.App;

public class StateManagerTests
{
    /// <summary>
    /// Each row holds a scenario name, the action, the expected journal and the expected stack with
    /// the top state first. The manager starts with a root state that does not record, so it
    /// appears in the stack as "root" but never in the journal.
    /// </summary>
    public static TheoryData<string, Action<StateManager, List<string>>, string[], string[]> StackCases => new()
    {
        {
            "push hides the state below",
            (m, j) =>
            {
                m.PushState(new RecordingState("A", j));
                m.PushState(new RecordingState("B", j));
            },
            ["A.Initialize", "A.Suspend", "B.Initialize"],
            ["B", "A", "root"]
        },
        {
            "overlay push leaves the state below running, pop still resumes it",
            (m, j) =>
            {
                m.PushState(new RecordingState("A", j));
                // As an overlay, B causes no A.Suspend, yet popping it still calls A.Resume. A
                // state's Resume therefore cannot assume that a Suspend came before it.
                m.PushState(new RecordingState("B", j, hideBelow: false));
                m.PopState();
            },
            ["A.Initialize", "B.Initialize", "B.Cleanup", "A.Resume(B)"],
            ["A", "root"]
        },
        {
            "pop with no exit value resumes with none",
            (m, j) =>
            {
                m.PushState(new RecordingState("A", j));
                m.PushState(new RecordingState("B", j) { ReturnsExitValue = false });
                m.PopState();
            },
            ["A.Initialize", "A.Suspend", "B.Initialize", "B.Cleanup", "A.Resume(none)"],
            ["A", "root"]
        },
        {
            "swap cleans up the top and initializes the new one, nothing else",
            (m, j) =>
            {
                m.PushState(new RecordingState("A", j));
                // A leaves through Cleanup with no Suspend, and its exit value is passed to nobody
                // in the journal.
                m.SwapState(new RecordingState("B", j));
            },
            ["A.Initialize", "A.Cleanup", "B.Initialize"],
            ["B", "root"]
        },
        {
            "clear pops top-down handing each exit value down, then replaces the root",
            (m, j) =>
            {
                m.PushState(new RecordingState("A", j));
                m.PushState(new RecordingState("B", j));
                m.PushState(new RecordingState("C", j));
                // Drops the entries from the setup, so the expected list starts with the call
                // under test.
                j.Clear();
                // Each state is resumed with the value from above just before its own cleanup, so
                // B sees Resume(C) and then Cleanup although it never becomes usable again.
                m.ClearStack(new RecordingState("X", j));
            },
            ["C.Cleanup", "B.Resume(C)", "B.Cleanup", "A.Resume(B)", "A.Cleanup", "X.Initialize"],
            ["X"]
        },
        {
            "two queued states: the later shows next frame, the earlier only after it is popped",
            (m, j) =>
            {
                var a = new RecordingState("A", j);
                m.PushState(a);
                a.QueueState(new RecordingState("Q1", j));
                a.QueueState(new RecordingState("Q2", j));
                j.Clear();
                // The queue works last in, first out. The first update lets A show Q2, and the
                // second reaches only Q2, as it is now on top. After the pop, the third update
                // reaches A again and shows Q1.
                m.Update();
                m.Update();
                m.PopState();
                m.Update();
            },
            ["A.Update", "A.Suspend", "Q2.Initialize", "Q2.Update", "Q2.Cleanup", "A.Resume(Q2)", "A.Update", "A.Suspend", "Q1.Initialize"],
            ["Q1", "A", "root"]
        },
        {
            "a state that overrides Update shows nothing it queued",
            (m, j) =>
            {
                // Queued states are shown from the base Update, so a state that replaces it keeps
                // Q waiting however many frames pass.
                var wait = new RecordingState("W", j) { OverridesUpdate = true };
                m.PushState(wait);
                wait.QueueState(new RecordingState("Q", j));
                m.Update();
                m.Update();
            },
            ["W.Initialize", "W.Update", "W.Update"],
            ["W", "root"]
        },
    };

    [Theory]
    [MemberData(nameof(StackCases))]
    public void Stack_operations_call_states_in_order(string scenario, Action<StateManager, List<string>> act, string[] expectedCalls, string[] expectedStack)
    {
        var journal = new List<string>();
        var manager = new StateManager(new HeadlessHost().Context);

        act(manager, journal);

        Assert.True(expectedCalls.SequenceEqual(journal), $"{scenario}: got {string.Join(", ", journal)}");
        var names = manager.States.Select(s => s is RecordingState r ? r.StateName : "root");
        Assert.Equal(expectedStack, names);
    }

    [Fact]
    public void New_state_is_current_during_its_initialize()
    {
        var manager = new StateManager(new HeadlessHost().Context);
        BaseState? seen = null;
        // The probe asks the manager from inside Initialize, so the push must put the state on the
        // stack before initialising it.
        var probe = new ProbeState(() => seen = manager.CurrentState());

        manager.PushState(probe);

        Assert.Same(probe, seen);
    }

    [Fact]
    public void Queue_accepts_states_from_other_threads()
    {
        var journal = new List<string>();
        var manager = new StateManager(new HeadlessHost().Context);
        var host = new RecordingState("A", journal);
        manager.PushState(host);

        // Each queued state writes to a list of its own, which leaves only A's calls in the shared
        // journal.
        Parallel.For(0, 50, i => host.QueueState(new RecordingState($"Q{i}", [])));
        // One round shows one queued state and pops it at once, so 50 rounds give A 50 resumes; a
        // state lost while queueing would make the count fall short.
        for (var frame = 0; frame < 50; frame++)
        {
            manager.Update();
            manager.PopState();
        }

        Assert.Equal(50, journal.Count(e => e.StartsWith("A.Resume(Q", StringComparison.Ordinal)));
    }

    private sealed class ProbeState(Action onInitialize) : BaseState
    {
        public override void Initialize() => onInitialize();
    }
}
