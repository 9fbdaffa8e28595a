namespace Quillrush.Engine.Audio;

/// <summary>Plays nothing but keeps time, so "is it still playing?" answers as a real sound would.</summary>
internal sealed class SilentVoice(AudioClip clip, Func<double> now) : IVoice
{
    private double _startedAt = double.NaN;
    private bool _loop;

    public bool IsPlaying => !double.IsNaN(_startedAt) && (_loop || now() - _startedAt < clip.DurationSeconds);

    public float Volume
    {
        set { }
    }

    public void Play(bool loop)
    {
        _loop = loop;
        _startedAt = now();
    }

    public void Stop() => _startedAt = double.NaN;

    public void Dispose() => Stop();
}
