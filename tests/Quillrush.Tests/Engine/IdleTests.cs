/*
 * Covers the two ways a still screen saves work: the ambient clock that stops when input stays
 * away, and the pacing that lengthens the loop's sleep. The first two tests drive a HeadlessHost
 * at 0.05 s a frame, let it rest, then wake it with a pointer move. The pacing tests need no host:
 * they feed IdlePacing.AfterFrame frame by frame and check the wait it returns.
 */
using System.Numerics;
using Quillrush.Art.Figures;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Time;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI;

namespace Quillrush.Tests.Engine;

/// <summary>A still screen: ambient motion rests without input and wakes with it; the window's loop slows while nothing moves.</summary>
public sealed class IdleTests
{
    private static readonly TimeSpan Frame = IdlePacing.ActiveInterval;

    [Fact]
    public void Ambient_motion_rests_after_a_few_seconds_without_input_and_carries_on_at_the_next()
    {
        var host = new HeadlessHost(0.05f);
        var pin = new SceneObject("Pin", host.Scene);
        pin.MoveOffsetTo(new Vector2(0, -5), 0.9f).SetLoops(-1, yoyo: true).SetAmbient();
        var clock = new SceneObject("Countdown", host.Scene);
        // A plain tween for contrast: 1000 units in 100 s is 10 units a second, so it is still
        // under way when the test ends and must advance during the rest.
        clock.MoveTo(new Vector2(1000, 0), 100f).SetEase(Ease.Linear);

        // Resting, the pin finishes its bob (up and back, 1.8 s at most) and stays where it began.
        host.RunFor(AmbientMotion.RestAfterSeconds + 2f);
        Assert.True(host.Context.Ambient.Resting);
        Assert.Equal(Vector2.Zero, pin.Rect.LocalOffset);
        var ambientTime = host.Context.Ambient.Time;
        var clockAt = clock.Rect.AnchoredPosition.X;
        host.RunFor(3);

        Assert.Equal(Vector2.Zero, pin.Rect.LocalOffset);
        Assert.Equal(ambientTime, host.Context.Ambient.Time);
        Assert.True(clock.Rect.AnchoredPosition.X > clockAt, "what is not decoration goes on moving");

        host.Input.PointerMove(new Vector2(10, 10));
        // 0.3 s is a third of the 0.9 s upward leg, so the pin is caught away from its starting
        // offset.
        host.RunFor(0.3f);

        Assert.False(host.Context.Ambient.Resting);
        Assert.NotEqual(Vector2.Zero, pin.Rect.LocalOffset);
        Assert.True(host.Context.Ambient.Time > ambientTime);
    }

    [Fact]
    public void A_figure_blinks_now_and_then_but_not_while_the_screen_is_left_alone()
    {
        var host = new HeadlessHost(0.05f);
        var sprites = FigureGenerator.Generate(FigureGenerator.ExampleCast[0]);
        var figure = AvatarFigureView.Create(new SceneObject("Place", host.Scene), "Figure", sprites, mirrored: false);
        var head = figure.SceneObject.Find("Head")!.GetComponent<Image>()!;
        // Turns seconds into a frame limit for RunUntil, about 100 frames for 5 s, and reports
        // whether the blink sprite showed up before it ran out.
        bool BlinksWithin(float seconds) => host.RunUntil(() => head.Sprite == sprites.HeadBlink, (int)(seconds / host.FrameSeconds));

        Assert.True(BlinksWithin(5), "a blink within the longest pause");
        Assert.True(host.RunUntil(() => host.Context.Ambient.Resting));
        // Gives a blink already under way when the rest began time to end, so it is not counted as
        // a new one.
        host.RunFor(0.2f);
        Assert.False(BlinksWithin(10), "no blink while resting");

        host.Input.PointerMove(new Vector2(5, 5));
        Assert.True(BlinksWithin(5), "blinking again after input");
    }

    [Theory]
    [InlineData(false, false, 0.5, 0.1)]  // nothing for half a second: the idle rate
    [InlineData(true, false, 0.5, 1 / 60.0)] // a drawn frame keeps the full rate
    [InlineData(false, true, 0.5, 1 / 60.0)] // so does input
    [InlineData(false, false, 0.3, 1 / 60.0)] // a short pause between frames of motion keeps it too
    public void The_loop_sleeps_longer_once_nothing_has_moved_for_a_while(bool drawn, bool input, double stillSeconds, double expectedInterval)
    {
        var pacing = new IdlePacing();
        pacing.AfterFrame(Frame, TimeSpan.Zero, drawn: true, input: false);
        // Feeds still frames until stillSeconds have passed: 30 of them for 0.5 s, 18 for 0.3 s.
        // The half frame taken off the limit keeps rounding of the frame length from adding one
        // more.
        for (var still = TimeSpan.Zero; still < TimeSpan.FromSeconds(stillSeconds) - (Frame / 2); still += Frame)
        {
            pacing.AfterFrame(Frame, TimeSpan.Zero, drawn: false, input: false);
        }

        var wait = pacing.AfterFrame(Frame, TimeSpan.FromMilliseconds(2), drawn, input);

        // The 2 ms the frame took come off the interval, so an idle frame waits 0.1 - 0.002 =
        // 0.098 s.
        Assert.Equal(expectedInterval - 0.002, wait.TotalSeconds, 4);
    }

    [Fact]
    public void A_frame_longer_than_its_interval_does_not_sleep()
    {
        var pacing = new IdlePacing();

        // 40 ms of work exceeds the active interval of about 16.7 ms; the wait is held at zero
        // where the subtraction would go negative.
        Assert.Equal(TimeSpan.Zero, pacing.AfterFrame(Frame, TimeSpan.FromMilliseconds(40), drawn: true, input: false));
    }
}
