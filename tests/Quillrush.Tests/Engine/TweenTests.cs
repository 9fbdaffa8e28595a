/*
 * Tests tweens from their easing curves up to sequences, loops and the ready-made effects. The
 * extension methods start a tween on a SceneObject, and a composed Sequence is handed to the
 * scene's Tweens by Run. Time passes when the shared _host field runs frames, and xUnit gives each
 * case a new class instance and so a new host. Assertions then read the object's Rect, the
 * callback counts or the tween's state flags.
 */
using System.Numerics;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.Tests.Engine;

public class TweenTests
{
    // Frames of 1/100 s keep the arithmetic of the expected values exact enough.
    private readonly HeadlessHost _host = new(0.01f);

    /// <summary>
    /// Taken from the enum itself, so an Ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    // The frame that starts a tween shows its first state; its time counts from the next frame.
    [Theory]
    [InlineData(0.10f, 0f, false)]   // still in the delay
    [InlineData(0.46f, 50f, false)]  // halfway through the 0.4 s run (linear)
    [InlineData(0.70f, 100f, true)]  // done, callback called
    public void MoveWaitsItsDelayThenRunsItsDuration(float seconds, float expectedX, bool completed)
    {
        var box = new SceneObject("box", _host.Scene);
        var calls = 0;
        box.MoveTo(new Vector2(100, 0), 0.4f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => calls++);

        _host.RunFor(seconds);

        // At 0.46 s the tween has counted 0.45 s: less the 0.25 s delay, 0.2 s of 0.4 s, or 50
        // units. A frame moves 2.5 units, so the 0.6 tolerance still catches an error of one
        // frame.
        Assert.Equal(expectedX, box.Rect.AnchoredPosition.X, 0.6f);
        Assert.Equal(completed ? 1 : 0, calls);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void RealTimeTweensRunWhileTheGameIsPaused(bool realTime, float expectedScale)
    {
        var box = new SceneObject("box", _host.Scene);
        box.Rect.LocalScale = Vector2.Zero;
        // Game time stands still from here, so the ordinary tween stays at scale 0 while the
        // real-time one finishes its 0.2 s.
        _host.Clock.TimeScale = 0;
        box.ScaleTo(1f, 0.2f).SetRealTime(realTime);

        _host.RunFor(0.3f);

        Assert.Equal(expectedScale, box.Rect.LocalScale.X, 3);
    }

    [Fact]
    public void SequenceRunsAppendedStepsInTurnAndJoinedStepsTogether()
    {
        var box = new SceneObject("box", _host.Scene);
        var log = new List<string>();
        // Timeline: turning 0 to 0.2 s with growing 0 to 0.1 s beside it, a pause to 0.3 s, the
        // callback, then the move until 0.5 s.
        var sequence = new Sequence()
            .Append(new ValueTween<float>(0f, v => box.Rect.LocalRotation = v, 1f, 0.2f, float.Lerp).OnComplete(() => log.Add("turned")))
            .Join(new ValueTween<float>(0f, v => box.Rect.LocalScale = new Vector2(v), 2f, 0.1f, float.Lerp).OnComplete(() => log.Add("grown")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("paused"))
            .Append(new ValueTween<float>(0f, v => box.Rect.LocalOffset = new Vector2(v, 0), 10f, 0.2f, float.Lerp).OnComplete(() => log.Add("moved")));
        box.Scene.Tweens.Run(sequence.OnComplete(() => log.Add("done")));

        // Stops within the pause. Growing is logged first because it ends sooner, though it was
        // added second, and the move has not touched the offset yet.
        _host.RunFor(0.25f);
        Assert.Equal(["grown", "turned"], log);
        Assert.Equal(0f, box.Rect.LocalOffset.X);

        _host.RunFor(0.35f);
        Assert.Equal(["grown", "turned", "paused", "moved", "done"], log);
        Assert.Equal(10f, box.Rect.LocalOffset.X);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndPutsTheOffsetBack()
    {
        var box = new SceneObject("box", _host.Scene);
        box.Rect.LocalOffset = new Vector2(5, 7);
        // The fixed seed makes the shake the same on each run.
        box.Shake(0.5f, new Vector2(12, 8), random: new Random(1));
        var moved = false;

        // 49 frames are 0.49 s, just short of the 0.5 s shake, so each sample is taken while it is
        // running. The extra 0.001 in the ranges allows for float rounding.
        for (var i = 0; i < 49; i++)
        {
            _host.RunFrame();
            var delta = box.Rect.LocalOffset - new Vector2(5, 7);
            Assert.InRange(Math.Abs(delta.X), 0, 12.001f);
            Assert.InRange(Math.Abs(delta.Y), 0, 8.001f);
            moved |= delta.Length() > 1;
        }

        _host.RunFor(0.1f);
        // Without this check, a shake that never moved would pass the range assertions too.
        Assert.True(moved);
        // Back to the offset it had before the shake, not to zero.
        Assert.Equal(new Vector2(5, 7), box.Rect.LocalOffset);
    }

    [Theory]
    [InlineData(false, 0, 1)]  // killed: stays where it was, no callback
    [InlineData(true, 1, 4)]   // completed: jumps to the end, calls back
    public void KillStopsATweenAndCompletingItJumpsToTheEnd(bool complete, int expectedCalls, float expectedScale)
    {
        var box = new SceneObject("box", _host.Scene);
        var calls = 0;
        // Ten seconds long, so in the 0.1 s run below the scale of 4 can only come from
        // completing, not from normal progress.
        var tween = box.ScaleTo(4f, 10f).OnComplete(() => calls++);

        box.KillTweens(complete);
        _host.RunFor(0.1f);

        Assert.False(tween.IsAlive);
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(expectedScale, box.Rect.LocalScale.X);
    }

    [Fact]
    public void TweenOnADestroyedObjectStopsQuietly()
    {
        var box = new SceneObject("box", _host.Scene);
        var calls = 0;
        var tween = box.MoveOffsetTo(new Vector2(50, 0), 0.2f).OnComplete(() => calls++);
        _host.RunFor(0.05f);

        SceneObject.Destroy(box);
        _host.RunFor(0.3f);

        Assert.True(tween.IsKilled);
        Assert.Equal(0, calls);
        // The scene's list must also let go of the tween, not merely skip it.
        Assert.Equal(0, _host.Scene.Tweens.Count);
    }

    [Theory]
    [InlineData(2, false, 10f)]
    [InlineData(2, true, 0f)]  // yoyo twice: out and back
    [InlineData(3, true, 10f)]
    public void LoopsRepeatAndYoyoEndsWhereItsLastRunEnds(int loops, bool yoyo, float expectedX)
    {
        var box = new SceneObject("box", _host.Scene);
        var tween = box.MoveOffsetTo(new Vector2(10, 0), 0.1f).SetLoops(loops, yoyo);

        // The extra 0.05 s covers the starting frame, which adds no time to the tween. With three
        // yoyo runs the object goes out, back and out again, so it ends at 10.
        _host.RunFor((loops * 0.1f) + 0.05f);

        Assert.True(tween.IsComplete);
        Assert.Equal(expectedX, box.Rect.LocalOffset.X, 3);
    }

    [Fact]
    public void FadeAndCountReachTheirTargetsOnTheWayThroughTheMiddle()
    {
        var panel = new SceneObject("panel", _host.Scene);
        var group = panel.AddComponent<CanvasGroup>();
        var shown = new List<double>();
        group.FadeTo(0f, 0.2f).SetEase(Ease.Linear);
        panel.CountTo(0, 250, 0.2f, shown.Add);

        _host.RunFor(0.11f);
        // After 0.11 s the fade has counted about 0.1 of its 0.2 s, so alpha is near 0.5.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);

        _host.RunFor(0.2f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(250, shown[^1]);
        // Equal to its own sorted copy, so the displayed count never goes backwards.
        Assert.Equal(shown.Order(), shown);
    }

    public static TheoryData<string> Restarts => new() { "press", "shake" };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void RestartingMidwayStillSettlesAtRest(string kind)
    {
        var button = new SceneObject("button", _host.Scene);
        Action start = kind == "press" ? () => button.PressPunch() : () => button.Shake(0.3f, 10f, random: new Random(2));

        // Starts anew every 0.05 s, while the previous effect is still running. If a restart took
        // the current, displaced state as its rest position, the error would remain at the end;
        // the exact comparisons below would show it.
        for (var i = 0; i < 3; i++)
        {
            start();
            _host.RunFor(0.05f);
        }

        _host.RunFor(0.5f);
        Assert.Equal(Vector2.One, button.Rect.LocalScale);
        Assert.Equal(Vector2.Zero, button.Rect.LocalOffset);
    }

    [Fact]
    public void PopInOvershootsAndSettlesAtFullSize()
    {
        var box = new SceneObject("popup", _host.Scene);
        box.PopIn(0.2f);
        var largest = 0f;

        // 30 frames are 0.3 s, enough for the 0.2 s effect to finish. The largest scale is
        // collected on the way, because the overshoot is gone by the end.
        for (var i = 0; i < 30; i++)
        {
            _host.RunFrame();
            largest = Math.Max(largest, box.Rect.LocalScale.X);
        }

        Assert.True(largest > 1.02f, $"largest scale {largest}");
        Assert.Equal(Vector2.One, box.Rect.LocalScale);
    }
}
