namespace Quillrush.Engine.Audio;

/// <summary>One playing copy of a clip on the device (or a silent stand-in).</summary>
internal interface IVoice : IDisposable
{
    bool IsPlaying { get; }

    float Volume { set; }

    void Play(bool loop);

    void Stop();
}
