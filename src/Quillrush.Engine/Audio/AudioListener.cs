namespace Quillrush.Engine.Audio;

/// <summary>The global volume (0..1) that scales every sound except sources that ignore it (the music).</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    public static float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }
}
