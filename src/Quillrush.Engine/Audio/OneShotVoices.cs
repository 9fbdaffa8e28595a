/*
 * Keeps each started voice with its own scale, so a later base volume can be multiplied in again
 * while it sounds. Finished voices stay listed until the next Play or StopAll disposes them.
 */
namespace Quillrush.Engine.Audio;

/// <summary>Fire-and-forget voices, each at a scale of a base volume that may change while they play.</summary>
internal sealed class OneShotVoices
{
    private readonly List<(IVoice Voice, float Scale)> _voices = [];

    public void Play(AudioSystem system, AudioClip clip, float scale, float baseVolume)
    {
        // Release returns true, so one pass both disposes and removes finished voices; the &&
        // spares those still playing.
        _voices.RemoveAll(s => !s.Voice.IsPlaying && Release(s.Voice));
        var voice = system.CreateVoice(clip);
        voice.Volume = baseVolume * scale;
        voice.Play(loop: false);
        _voices.Add((voice, scale));
    }

    public void SetBaseVolume(float baseVolume)
    {
        foreach (var (voice, scale) in _voices)
        {
            voice.Volume = baseVolume * scale;
        }
    }

    public void StopAll()
    {
        foreach (var (voice, _) in _voices)
        {
            voice.Dispose();
        }

        _voices.Clear();
    }

    private static bool Release(IVoice voice)
    {
        voice.Dispose();
        return true;
    }
}
