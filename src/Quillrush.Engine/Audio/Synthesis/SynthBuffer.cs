namespace Quillrush.Engine.Audio.Synthesis;

/// <summary>
/// A mono mix in floats: notes are added at times, filters run over it, and it becomes a 16-bit clip.
/// </summary>
public sealed class SynthBuffer
{
    private readonly float[] _samples;
    private uint _noise = 0x9E3779B9;
    private int _length;

    public SynthBuffer(float seconds, int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _samples = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _length = _samples.Length;
    }

    public int SampleRate { get; }

    public SynthBuffer Add(Note note, float at)
    {
        var start = (int)(at * SampleRate);
        var count = Math.Min((int)(note.Length * SampleRate), _samples.Length - start);
        var endFrequency = note.EndFrequency > 0 ? note.EndFrequency : note.Frequency;
        var phase = 0.0;
        var step = 1.0 / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = (float)(i * step);
            var glide = note.Length > 0 ? Math.Min(1f, t / note.Length) : 0;
            var frequency = note.Frequency + ((endFrequency - note.Frequency) * glide);
            if (note.Vibrato > 0)
            {
                frequency *= 1 + (note.Vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t));
            }

            phase += frequency * step;
            _samples[start + i] += Oscillate(note.Wave, phase - Math.Floor(phase)) * note.Envelope.Level(t, note.Held) * note.Volume;
        }

        return this;
    }

    /// <summary>Adds several notes at once (a chord).</summary>
    public SynthBuffer AddAll(IEnumerable<Note> notes, float at)
    {
        foreach (var note in notes)
        {
            Add(note, at);
        }

        return this;
    }

    /// <summary>A one-pole low-pass over the span: softens square and noise edges.</summary>
    public SynthBuffer LowPass(float cutoffHz, float from = 0, float to = float.MaxValue)
    {
        var alpha = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / SampleRate);
        var (start, end) = Span(from, to);
        var y = 0f;
        for (var i = start; i < end; i++)
        {
            y += alpha * (_samples[i] - y);
            _samples[i] = y;
        }

        return this;
    }

    /// <summary>Leaves only the high part (the complement of the low-pass): hats and sparkles.</summary>
    public SynthBuffer HighPass(float cutoffHz)
    {
        var alpha = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / SampleRate);
        var low = 0f;
        for (var i = 0; i < _samples.Length; i++)
        {
            low += alpha * (_samples[i] - low);
            _samples[i] -= low;
        }

        return this;
    }

    /// <summary>A feedback echo: a cheap sense of room.</summary>
    public SynthBuffer Echo(float delaySeconds, float feedback)
    {
        var delay = (int)(delaySeconds * SampleRate);
        for (var i = delay; i < _samples.Length; i++)
        {
            _samples[i] += _samples[i - delay] * feedback;
        }

        return this;
    }

    /// <summary>Adds another buffer (same rate) into this one.</summary>
    public SynthBuffer Mix(SynthBuffer other, float gain = 1f)
    {
        var count = Math.Min(_samples.Length, other._samples.Length);
        for (var i = 0; i < count; i++)
        {
            _samples[i] += other._samples[i] * gain;
        }

        return this;
    }

    /// <summary>Folds everything past <paramref name="loopSeconds"/> back onto the start, so a looping clip has no seam.</summary>
    public SynthBuffer WrapAt(float loopSeconds)
    {
        var loop = (int)(loopSeconds * SampleRate);
        for (var i = loop; i < _samples.Length; i++)
        {
            _samples[i - loop] += _samples[i];
            _samples[i] = 0;
        }

        _length = Math.Min(_length, loop);
        return this;
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/> and converts, with a soft limit against clicks.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        var max = 1e-6f;
        for (var i = 0; i < _length; i++)
        {
            max = Math.Max(max, Math.Abs(_samples[i]));
        }

        var gain = peak / max;
        var pcm = new short[_length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)(MathF.Tanh(_samples[i] * gain * 1.2f) / MathF.Tanh(1.2f) * short.MaxValue * 0.98f);
        }

        return new AudioClip(name, pcm, SampleRate);
    }

    private (int Start, int End) Span(float from, float to) =>
        ((int)Math.Clamp(from * SampleRate, 0, _samples.Length), (int)Math.Clamp(to * SampleRate, 0, _samples.Length));

    private float Oscillate(Wave wave, double phase) => wave switch
    {
        Wave.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
        Wave.Triangle => (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase)),
        Wave.Square => phase < 0.5 ? 0.6f : -0.6f,
        Wave.Pulse => phase < 0.25 ? 0.9f : -0.3f,
        Wave.Saw => (float)((2 * phase) - 1) * 0.6f,
        Wave.Noise => NextNoise(),
        _ => 0,
    };

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2) - 1;
    }
}
