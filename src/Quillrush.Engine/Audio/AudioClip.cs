namespace Quillrush.Engine.Audio;

/// <summary>A sound or a piece of music as 16-bit PCM samples (made in code or loaded from a file).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public float DurationSeconds => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>The audio device's copy of this clip, created on first play.</summary>
    public object? DeviceSound { get; set; }

    public override string ToString() => Name;
}
