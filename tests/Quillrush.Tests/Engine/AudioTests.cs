/*
 * Checks when audio sources count as playing and how loud they are, without needing a sound
 * device. Most tests use a headless host, where a source is timed by the host's clock, so RunFor
 * decides whether a clip has run out. One test asks for the real device and accepts either
 * outcome, as a test machine may have no sound output.
 */
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;

namespace Quillrush.Tests.Engine;

public sealed class AudioTests
{
    private readonly HeadlessHost _host = new(0.01f);
    /// <summary>
    /// 22050 samples last half a second at 44100 a second, which is why the source still plays at
    /// 0.4 s and has stopped by 0.6 s.
    /// </summary>
    private readonly AudioClip _halfSecond = new("beep", new short[22050]);

    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 5f, true)]
    public void SilentSourcePlaysForTheClipsDurationOrUntilStoppedWhenLooping(bool loop, float after, bool playing)
    {
        var source = new SceneObject("speaker", _host.Scene).AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        source.Loop = loop;

        source.Play();
        _host.RunFor(after);

        Assert.Equal(playing, source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(false, 0.8f, 0.5f, 0.4f)]
    [InlineData(true, 0.8f, 0.5f, 0.8f)]  // the music ignores the sound-effects volume
    [InlineData(false, 0.8f, 0f, 0f)]
    public void ListenerVolumeScalesEverySourceExceptThoseThatIgnoreIt(bool ignore, float volume, float listener, float expected)
    {
        var source = new SceneObject("speaker", _host.Scene).AddComponent<AudioSource>();
        source.Volume = volume;
        source.IgnoreListenerVolume = ignore;

        // Set after the source's own volume, so the effective volume must follow later changes:
        // 0.8 × 0.5 = 0.4, or 0.8 unchanged for a source that ignores the listener.
        _host.Context.Audio.ListenerVolume = listener;

        Assert.Equal(expected, source.EffectiveVolume, 4);
    }

    [Fact]
    public void DeviceModeNeverFailsAndWarnsAtMostOnce()
    {
        var warnings = new List<string>();
        using var sink = Logger.AddSink((level, message) =>
        {
            if (level == LogLevel.Warning && message.Contains("sound device", StringComparison.Ordinal))
            {
                warnings.Add(message);
            }
        });
        var host = new HeadlessHost(0.01f, audio: AudioMode.Device);
        var source = new SceneObject("speaker", host.Scene).AddComponent<AudioSource>();
        source.Clip = _halfSecond;

        // Three rounds of three kinds of playback give nine chances to warn, of which at most one
        // may be used.
        for (var i = 0; i < 3; i++)
        {
            source.Play();
            source.PlayOneShot(_halfSecond, 0.5f);
            host.Context.Audio.PlayOneShot(_halfSecond);
        }

        Assert.True(source.IsPlaying);
        Assert.InRange(warnings.Count, 0, 1);
        // The warning and the mode must agree: one warning means the host fell back to silence,
        // none means the device is in use.
        Assert.Equal(warnings.Count == 1 ? AudioMode.Silent : AudioMode.Device, host.Context.Audio.Mode);
        source.Stop();
    }

    [Fact]
    public void DisablingASourceStopsIt()
    {
        var speaker = new SceneObject("speaker", _host.Scene);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        // A looping source never runs out by itself, so only the deactivation below can have
        // stopped it.
        source.Loop = true;
        source.Play();

        speaker.SetActive(false);

        Assert.False(source.IsPlaying);
    }
}
