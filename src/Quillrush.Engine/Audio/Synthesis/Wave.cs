namespace Quillrush.Engine.Audio.Synthesis;

public enum Wave
{
    Sine,
    Triangle,
    Square,

    /// <summary>A narrow (25 %) pulse: the thin chiptune lead.</summary>
    Pulse,
    Saw,
    Noise,
}

/// <summary>Attack, decay to the sustain level, hold, release (seconds; sustain 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: instant attack, then dying away.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0, 0.01f);

    public static Envelope Pad(float attack, float release) => new(attack, 0.1f, 0.8f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0)
        {
            return 0;
        }

        var level = t < Attack ? t / Attack
            : t < Attack + Decay ? 1 - ((1 - Sustain) * (t - Attack) / Decay)
            : Sustain;
        if (t <= held)
        {
            return level;
        }

        var sinceRelease = t - held;
        return sinceRelease >= Release ? 0 : HeldLevel(held) * (1 - (sinceRelease / Release));
    }

    private float HeldLevel(float held) => held < Attack ? held / Attack
        : held < Attack + Decay ? 1 - ((1 - Sustain) * (held - Attack) / Decay)
        : Sustain;
}

/// <summary>One sounding note: a wave gliding from one pitch to another under an envelope.</summary>
public readonly record struct Note(Wave Wave, float Frequency, float Held, Envelope Envelope, float Volume = 1f, float EndFrequency = 0f, float Vibrato = 0f)
{
    public float Length => Held + Envelope.Release;

    public Note Glide(float endFrequency) => this with { EndFrequency = endFrequency };

    /// <summary>The equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int number) => 440f * MathF.Pow(2, (number - 69) / 12f);
}
