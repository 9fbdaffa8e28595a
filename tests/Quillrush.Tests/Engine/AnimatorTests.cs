/*
 * Checks how an Animator moves between clips and how a track's value is worked out between
 * keyframes. The constructor builds one object with three states: Hidden, a WordCorrect pop
 * started by a trigger, and a looping Bob started by a flag. Tests set a trigger or flag, advance
 * the headless host in steps of 0.01 s, and read the current state, the animated values and the
 * names gathered in _ended.
 */
using Quillrush.Engine.Animation;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.Tests.Engine;

public class AnimatorTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly SceneObject _status;
    private readonly Animator _animator;
    private readonly List<string> _ended = [];

    public AnimatorTests()
    {
        _status = new SceneObject("status", _host.Scene);
        _status.AddComponent<CanvasGroup>().Alpha = 0;
        // Hidden is added first and is the state the animator rests in before any trigger.
        // WordCorrect returns to it when it ends, while Bob loops and needs no way out.
        _animator = _status.AddComponent<Animator>()
            .AddState(new AnimationClip("Hidden", loop: true).Track(AnimatedProperty.Alpha, new Keyframe(0, 0)))
            .AddState(StandardClips.StatusPop("WordCorrect", hold: 0.3f))
            .AddState(StandardClips.IdleBob("Bob", amplitude: 4, period: 1))
            .OnTrigger("WordCorrect", "WordCorrect")
            .AfterEnd("WordCorrect", "Hidden")
            .WhenFlag("Idle", true, "Bob");
        _animator.ClipEnded += _ended.Add;
    }

    [Fact]
    public void TriggerPlaysTheClipWhichEndsOnTimeAndHandsOver()
    {
        _host.RunFrame();
        Assert.Equal("Hidden", _animator.CurrentState);

        _animator.SetTrigger("WordCorrect");
        _host.RunFor(0.3f);
        Assert.Equal("WordCorrect", _animator.CurrentState);
        Assert.Equal(1f, _status.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Empty(_ended);

        // By 0.8 s in all the pop has ended, reported itself once and handed over to Hidden, whose
        // single key puts alpha back to 0.
        _host.RunFor(0.5f);
        Assert.Equal(["WordCorrect"], _ended);
        Assert.Equal("Hidden", _animator.CurrentState);
        Assert.Equal(0f, _status.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void ATriggerRetriggeredMidClipRestartsIt()
    {
        _host.RunFrame();
        _animator.SetTrigger("WordCorrect");
        _host.RunFor(0.5f);
        _animator.SetTrigger("WordCorrect");
        // One second has passed since the first trigger, longer than the 0.8 s within which the
        // clip ends in the test above. It can only still be playing because the second trigger
        // restarted it.
        _host.RunFor(0.5f);

        Assert.Equal("WordCorrect", _animator.CurrentState);
        Assert.Empty(_ended);
    }

    [Fact]
    public void FlagStartsALoopThatNeverEnds()
    {
        _animator.SetBool("Idle", true);
        var lowest = 0f;
        // 250 frames of 0.01 s make 2.5 s, two and a half periods of the bob, so the lowest point
        // is passed and a clip that wrongly ended would show.
        for (var i = 0; i < 250; i++)
        {
            _host.RunFrame();
            lowest = Math.Min(lowest, _status.Rect.LocalOffset.Y);
        }

        Assert.Equal("Bob", _animator.CurrentState);
        Assert.True(_animator.IsPlaying);
        Assert.Equal(-4f, lowest, 1);
        Assert.Empty(_ended);
    }

    [Theory]
    [InlineData(0f, 1.8f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.9f, 0.85f)]
    public void TracksHitTheirKeyframes(float time, float expectedScale)
    {
        var track = StandardClips.CountdownBeat("Beat").Tracks.Single(t => t.Property == AnimatedProperty.Scale);

        Assert.Equal(expectedScale, track.Evaluate(time), 3);
    }

    [Fact]
    public void KeyframeEaseShapesTheWayToIt()
    {
        var track = new PropertyTrack(AnimatedProperty.OffsetX, [new Keyframe(0, 0), new Keyframe(1, 10, Ease.InQuad)]);

        // The ease belongs to the key being approached: halfway, InQuad gives 0.5 × 0.5 = 0.25 of
        // the way to 10, where a straight line would give 5.
        Assert.Equal(2.5f, track.Evaluate(0.5f), 3);
    }
}
