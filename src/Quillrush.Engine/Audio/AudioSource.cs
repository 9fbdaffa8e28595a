using Quillrush.Engine.Scene;

namespace Quillrush.Engine.Audio;

/// <summary>Global volume of every source except those that ignore it (the music).</summary>
public static class AudioListener
{
    public static float Volume { get; set; } = 1f;
}

/// <summary>Plays one clip at a time, optionally looping.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IgnoreListenerVolume { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = Clip != null;

    public void Stop() => IsPlaying = false;
}
