namespace Quillrush.Engine.Animation;

/// <summary>A short animation: property tracks over a length of time, played once or looping.</summary>
public sealed class AnimationClip
{
    private readonly List<PropertyTrack> _tracks = [];

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    public IReadOnlyList<PropertyTrack> Tracks => _tracks;

    /// <summary>The time of the last keyframe of any track.</summary>
    public float Length => _tracks.Count == 0 ? 0 : _tracks.Max(t => t.EndTime);

    public AnimationClip Track(AnimatedProperty property, params Keyframe[] keys) => Track(property, null, keys);

    public AnimationClip Track(AnimatedProperty property, string? child, params Keyframe[] keys)
    {
        _tracks.Add(new PropertyTrack(property, keys, child));
        return this;
    }
}
