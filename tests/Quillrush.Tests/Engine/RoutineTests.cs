/*
 * Tests how routines wait, nest and stop on a HeadlessHost that is stepped frame by frame. A
 * routine is an IEnumerator started on a component; it runs to its first yield inside StartRoutine
 * and is resumed during later frames. The tests record frame numbers, journal entries or ticks
 * from within the routine and compare them after a known number of frames.
 */
using System.Collections;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;

namespace Quillrush.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Columns are name, factory for the yielded value, time scale and expected frames. At 60
    /// frames a second and half speed a frame adds 1/120 s of game time, so 0.5 game seconds take
    /// 60 frames, while 0.5 real seconds take 30.
    /// </summary>
    public static TheoryData<string, Func<WaitInstruction?>, float, int> Waits => new()
    {
        { "null waits exactly one frame", () => null, 1f, 1 },
        { "frames", () => Wait.Frames(3), 1f, 3 },
        { "game seconds follow the time scale", () => Wait.Seconds(0.5f), 0.5f, 60 },
        { "real seconds ignore the time scale", () => Wait.RealSeconds(0.5f), 0.5f, 30 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_after_the_right_number_of_frames(string name, Func<WaitInstruction?> wait, float timeScale, int expectedFrames)
    {
        var host = new HeadlessHost(frameSeconds: 1f / 60f);
        host.Clock.TimeScale = timeScale;
        var resumedAt = -1;
        var runner = new SceneObject("runner", host.Scene).AddComponent<Probe>();
        var startFrame = host.Clock.FrameCount;
        runner.StartRoutine(Body());

        // The limit lies well above the longest expected wait of 60 frames, so a wait that never
        // ends fails the assertion below and does not hang.
        host.RunUntil(() => resumedAt >= 0, maxFrames: 200);

        Assert.True(expectedFrames == resumedAt - startFrame, $"{name}: resumed after {resumedAt - startFrame} frames");

        IEnumerator Body()
        {
            yield return wait();
            resumedAt = host.Clock.FrameCount;
        }
    }

    [Fact]
    public void Nested_routines_tasks_and_conditions_run_in_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var gate = false;
        var task = new TaskCompletionSource();
        new SceneObject("runner", host.Scene).AddComponent<Probe>().StartRoutine(Outer());

        // With the gate shut, these frames carry the routine through Inner and up to the
        // condition, where it has to stay. Then the gate and the task are released one at a time,
        // with two frames each to notice.
        host.RunFrames(3);
        gate = true;
        host.RunFrames(2);
        task.SetResult();
        host.RunFrames(2);

        Assert.Equal(["outer", "inner", "after inner", "after gate", "after task"], journal);

        IEnumerator Outer()
        {
            journal.Add("outer");
            yield return Inner();
            journal.Add("after inner");
            yield return Wait.Until(() => gate);
            journal.Add("after gate");
            yield return task.Task;
            journal.Add("after task");
        }

        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
        }
    }

    [Fact]
    public void Deactivating_the_host_object_stops_its_routines()
    {
        var host = new HeadlessHost();
        var ticks = 0;
        var probe = new SceneObject("runner", host.Scene).AddComponent<Probe>();
        probe.StartRoutine(Forever());
        host.RunFrames(3);

        probe.SceneObject.SetActive(false);
        host.RunFrames(3);

        // One tick inside StartRoutine and one in each of the three frames; the frames after
        // deactivation add none.
        Assert.Equal(4, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Empty on purpose: routines need a component to run on.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
