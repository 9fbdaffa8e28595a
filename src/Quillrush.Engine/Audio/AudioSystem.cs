using Microsoft.Xna.Framework.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Time;

namespace Quillrush.Engine.Audio;

public enum AudioMode
{
    /// <summary>Play through the sound device, falling back to silent on the first failure.</summary>
    Device,

    /// <summary>Never touch a device (tests, headless runs, machines without sound).</summary>
    Silent,
}

/// <summary>
/// Turns clips into playing voices on the sound device. A machine with no sound device (no OpenAL,
/// no hardware, any failure on first use) gets one warning and then plays silently; the game never notices.
/// </summary>
public sealed class AudioSystem
{
    private readonly OneShotVoices _oneShots = new();

    private readonly GameClock _clock;
    private float _listenerVolume = 1f;

    /// <param name="clock">Times silent voices.</param>
    public AudioSystem(AudioMode mode, GameClock clock)
    {
        Mode = mode;
        _clock = clock;
    }

    public AudioMode Mode { get; private set; }

    /// <summary>The volume (0..1) that scales every sound except sources that ignore it (the music).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    internal IVoice CreateVoice(AudioClip clip)
    {
        if (Mode == AudioMode.Device)
        {
            try
            {
                var effect = clip.DeviceSound as SoundEffect ?? CreateEffect(clip);
                return new DeviceVoice(effect.CreateInstance());
            }
#pragma warning disable CA1031 // OpenAL missing shows up as several unrelated exception types; all mean "no sound here".
            catch (Exception e)
#pragma warning restore CA1031
            {
                Mode = AudioMode.Silent;
                Logger.Warning($"no sound device ({e.GetType().Name}: {e.Message}); the game continues without sound");
            }
        }

        return new SilentVoice(clip, () => _clock.RealtimeNow);
    }

    /// <summary>Fires a sound that nobody needs to stop (the "play at the scene origin" of the game); scaled by the listener.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => _oneShots.Play(this, clip, volume, ListenerVolume);

    private static SoundEffect CreateEffect(AudioClip clip)
    {
        var bytes = new byte[clip.Samples.Length * 2];
        Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
        var effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.DeviceSound = effect;
        return effect;
    }
}
