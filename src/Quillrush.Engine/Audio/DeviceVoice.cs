using Microsoft.Xna.Framework.Audio;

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
        instance.Stop();
        instance.IsLooped = loop;
        instance.Play();
    }

    public void Stop() => instance.Stop();

    public void Dispose() => instance.Dispose();
}
