/*
 * Tests that a timed wait counts on the clock of the scene its component lives in, even when a
 * newer host has become the current one.
 */
using System.Collections;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;

namespace Quillrush.Tests.Engine;

public class SceneClockTests
{
    [Fact]
    public void RoutinesWaitOnTheirOwnScenesClockWhenAnotherHostIsCurrent()
    {
        var host = new HeadlessHost(0.01f);
        var waiter = new SceneObject("waiter", host.Scene).AddComponent<Waiter>();
        _ = new HeadlessHost(0.01f);  // becomes GameClock.Current, as a parallel test's host would

        // Twice the 0.1 s wait. The second host never runs a frame, so a wait on its clock would
        // not end.
        host.RunFor(0.2f);

        Assert.True(waiter.Done);
    }

    private sealed class Waiter : Component
    {
        public bool Done { get; private set; }

        protected override void Start() => StartRoutine(WaitABit());

        private IEnumerator WaitABit()
        {
            yield return Wait.Seconds(0.1f);
            Done = true;
        }
    }
}
