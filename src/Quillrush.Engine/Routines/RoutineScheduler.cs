using System.Collections;
using Quillrush.Engine.Time;

namespace Quillrush.Engine.Routines;

/// <summary>Runs the routines of one scene, once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly Func<GameClock> _clock;

    /// <param name="clock">The clock waits are measured on (the scene's).</param>
    public RoutineScheduler(Func<GameClock> clock)
    {
        _clock = clock;
    }

    public int Count => _routines.Count(r => !r.IsDone);

    /// <summary>Starts a routine and runs it at once up to its first wait, like the engines it stands in for.</summary>
    public Routine Start(object? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (routine.Step(_clock()))
        {
            _routines.Add(routine);
        }

        return routine;
    }

    public void StopAll(object owner)
    {
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    internal void Step(RoutinePhase phase)
    {
        var clock = _clock();

        // Routines started during the step join the list's end and first run next step; nothing is removed
        // before the step ends, so walking the first Count entries needs no copy.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsDone && routine.Phase == phase)
            {
                routine.Step(clock);
            }
        }

        _routines.RemoveAll(r => r.IsDone);
    }
}
