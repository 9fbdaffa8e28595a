using Quillrush.Engine.Time;

namespace Quillrush.Engine.Routines;

/// <summary>
/// What a routine may yield: null waits one frame; a <see cref="WaitInstruction"/> waits until it is done;
/// another IEnumerator runs nested; a <see cref="Routine"/> or a Task waits for it to finish.
/// </summary>
public abstract class WaitInstruction
{
    internal virtual RoutinePhase Phase => RoutinePhase.Update;

    /// <summary>Called once when the routine starts waiting on this instruction.</summary>
    internal virtual void Begin(GameClock clock)
    {
    }

    internal abstract bool IsDone(GameClock clock);
}

public static class Wait
{
    public static WaitInstruction Seconds(float seconds) => new GameSeconds(seconds);

    public static WaitInstruction RealSeconds(float seconds) => new RealTimeSeconds(seconds);

    public static WaitInstruction Frames(int frames) => new FrameCount(frames);

    public static WaitInstruction EndOfFrame() => new EndOfFrameWait();

    public static WaitInstruction Until(Func<bool> condition) => new Condition(condition, expected: true);

    public static WaitInstruction While(Func<bool> condition) => new Condition(condition, expected: false);

    /// <summary>A reusable real-time wait (the unlock timer keeps one for its whole life).</summary>
    public sealed class RealTimeSeconds(float seconds) : WaitInstruction
    {
        private float _until;

        internal override void Begin(GameClock clock) => _until = clock.RealtimeSinceStartup + seconds;

        internal override bool IsDone(GameClock clock) => clock.RealtimeSinceStartup >= _until;
    }

    private sealed class GameSeconds(float seconds) : WaitInstruction
    {
        private float _until;

        internal override void Begin(GameClock clock) => _until = clock.Time + seconds;

        internal override bool IsDone(GameClock clock) => clock.Time >= _until;
    }

    private sealed class FrameCount(int frames) : WaitInstruction
    {
        private int _until;

        internal override void Begin(GameClock clock) => _until = clock.FrameCount + frames;

        internal override bool IsDone(GameClock clock) => clock.FrameCount >= _until;
    }

    private sealed class EndOfFrameWait : WaitInstruction
    {
        private int _frame;

        internal override RoutinePhase Phase => RoutinePhase.EndOfFrame;

        internal override void Begin(GameClock clock) => _frame = clock.FrameCount;

        internal override bool IsDone(GameClock clock) => true;
    }

    private sealed class Condition(Func<bool> condition, bool expected) : WaitInstruction
    {
        internal override bool IsDone(GameClock clock) => condition() == expected;
    }
}
