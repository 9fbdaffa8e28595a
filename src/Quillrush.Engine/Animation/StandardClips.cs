using Quillrush.Engine.Tweens;

namespace Quillrush.Engine.Animation;

/// <summary>The clips the screens share: status pop-ups, the countdown number, idle bobbing.</summary>
public static class StandardClips
{
    /// <summary>Pops in with an overshoot, holds, and fades away (a status word).</summary>
    public static AnimationClip StatusPop(string name, float hold = 0.6f) => new AnimationClip(name)
        .Track(AnimatedProperty.Scale, new Keyframe(0, 0.4f), new Keyframe(0.2f, 1f, Ease.OutBack), new Keyframe(0.2f + hold, 1f), new Keyframe(0.45f + hold, 0.9f, Ease.InQuad))
        .Track(AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.12f, 1), new Keyframe(0.2f + hold, 1), new Keyframe(0.45f + hold, 0, Ease.InQuad));

    /// <summary>A countdown number: lands big and settles, then fades before the next one.</summary>
    public static AnimationClip CountdownBeat(string name) => new AnimationClip(name)
        .Track(AnimatedProperty.Scale, new Keyframe(0, 1.8f), new Keyframe(0.25f, 1f, Ease.OutBack), new Keyframe(0.9f, 0.85f))
        .Track(AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.1f, 1), new Keyframe(0.7f, 1), new Keyframe(0.9f, 0));

    /// <summary>A gentle breathing bob, looping; with <paramref name="head"/> the head bobs a little more than the body.</summary>
    public static AnimationClip IdleBob(string name, float amplitude = 3f, float period = 1.6f, string? head = null)
    {
        var clip = new AnimationClip(name, loop: true)
            .Track(AnimatedProperty.OffsetY, new Keyframe(0, 0), new Keyframe(period / 2, -amplitude, Ease.InOutQuad), new Keyframe(period, 0, Ease.InOutQuad));
        return head == null
            ? clip
            : clip.Track(AnimatedProperty.OffsetY, head, new Keyframe(0, 0), new Keyframe(period * 0.55f, -amplitude * 0.6f, Ease.InOutQuad), new Keyframe(period, 0, Ease.InOutQuad));
    }
}
