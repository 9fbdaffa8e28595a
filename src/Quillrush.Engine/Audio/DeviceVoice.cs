/*
 * Adapts one sound-effect instance to the voice interface; the wrapper owns that instance, so
 * disposing the voice disposes it too.
 */
using Microsoft.Xna.Framework.Audio;
using Quillrush.Engine.Core;

namespace Quillrush.Engine.Audio;

internal sealed class DeviceVoice(SoundEffectInstance instance) : IVoice
{
    public bool IsPlaying => instance.State == SoundState.Playing;

    public float Volume
    {
        set => instance.Volume = Math.Clamp(value, 0f, 1f);
    }

    public void Play(bool loop)
    {
        // Stopping first makes a repeated call start the sound over from the beginning, and the
        // loop flag is set while nothing plays.
        instance.Stop();
        instance.IsLooped = loop;
        try
        {
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            // Every device voice is busy: this one sound is skipped, the game goes on.
            Logger.Debug("sound skipped: no free voice on the sound device");
        }
    }

    public void Stop() => instance.Stop();

    public void Dispose() => instance.Dispose();
}
