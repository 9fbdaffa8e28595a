/*
 * Drives a coroutine built from enumerators, resuming it once the thing it last yielded is
 * finished. Step checks the wait, then runs the enumerator on top of the stack until it yields
 * something to wait for. Yielded enumerators are pushed and run within the same call, and finished
 * ones are popped so the one below continues. The scheduler reads Phase to choose the pass that
 * steps the routine and drops it once IsDone is set.
 */
using System.Collections;
using Quillrush.Engine.Core;
using Quillrush.Engine.Time;

namespace Quillrush.Engine.Routines;

public enum RoutinePhase
{
    Update,
    EndOfFrame,
}

/// <summary>A running routine: a stack of nested enumerators and the wait it is blocked on.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private int _lastStepFrame = -1;

    internal Routine(object? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public object? Owner { get; }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal RoutinePhase Phase => _waitingOn is WaitInstruction w ? w.Phase : RoutinePhase.Update;

    /// <summary>Advances until the next wait; returns false when the routine has ended.</summary>
    internal bool Step(GameClock clock)
    {
        if (IsDone)
        {
            return false;
        }

        // Resuming twice in one frame would let "yield return null" skip no frame at all.
        if (_lastStepFrame == clock.FrameCount || !WaitIsOver(clock))
        {
            return true;
        }

        _lastStepFrame = clock.FrameCount;

        _waitingOn = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Logger.Error($"Routine failed: {e}");
                IsDone = true;
                return false;
            }

            // The body may have stopped its own routine during MoveNext, in which case whatever it
            // yielded is ignored.
            if (IsDone)
            {
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitInstruction wait:
                    wait.Begin(clock);
                    _waitingOn = wait;
                    return true;
                default:
                    _waitingOn = top.Current;
                    return true;
            }
        }

        IsDone = true;
        return false;
    }

    /// <summary>
    /// A stopped or failed routine counts as finished, and so does a faulted or cancelled task, so
    /// the waiter resumes either way. Other values, such as a number, act like null and wait one
    /// frame.
    /// </summary>
    private bool WaitIsOver(GameClock clock) => _waitingOn switch
    {
        null => true,
        WaitInstruction wait => wait.IsDone(clock),
        Routine other => other.IsDone,
        Task task => task.IsCompleted,
        _ => true,
    };
}
