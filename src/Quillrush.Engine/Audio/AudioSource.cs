using Quillrush.Engine.Scene;

namespace Quillrush.Engine.Audio;

/// <summary>
/// Plays a clip (looping or not) and one-shot sounds at its volume, scaled by <see cref="AudioSystem.ListenerVolume"/>
/// unless <see cref="IgnoreListenerVolume"/> is set (the music source, which has its own volume setting).
/// </summary>
public sealed class AudioSource : Component
{
    private readonly OneShotVoices _oneShots = new();
    private IVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip != value)
            {
                Stop();
                _clip = value;
            }
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    public bool Loop { get; set; }

    public bool IgnoreListenerVolume { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>The volume the device is given: the source's own, times the listener's unless ignored.</summary>
    public float EffectiveVolume => _volume * (IgnoreListenerVolume ? 1f : Context.Audio.ListenerVolume);

    public void Play()
    {
        if (_clip == null)
        {
            return;
        }

        _voice ??= Context.Audio.CreateVoice(_clip);
        _voice.Volume = EffectiveVolume;
        _voice.Play(Loop);
    }

    public void Stop() => ReleaseVoice();

    /// <summary>Plays a clip over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        _oneShots.Play(Context.Audio, clip, volumeScale, EffectiveVolume);

    // The listener volume can change at any time (the settings screen): follow it each frame.
    protected internal override void Update() => RefreshVolumes();

    protected internal override void OnDisable()
    {
        ReleaseVoice();
        _oneShots.StopAll();
    }

    private void RefreshVolumes()
    {
        if (_voice != null)
        {
            _voice.Volume = EffectiveVolume;
        }

        _oneShots.SetBaseVolume(EffectiveVolume);
    }

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
