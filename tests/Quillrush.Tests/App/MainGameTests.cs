/*
 * Checks how MainGame behaves from the moment it is added to a scene: stored volumes, music
 * choice, display size and the start routine. A TestGame comes first, because its constructor
 * registers the camera and template list in CommonData and sets the remote services factory. A
 * test that needs a stored preference, a display size or other services sets it between that step
 * and adding MainGame, then steps frames to let the start routine run. Disposing the TestGame
 * resets CommonData for the next test.
 */
using Quillrush.Engine.Audio;
using Quillrush.Engine.Scene;

namespace Quillrush.Tests.App;

public class MainGameTests
{
    /// <summary>
    /// The samples are all zero: the tests look at the state of the player, not at what is heard.
    /// </summary>
    private static readonly AudioClip Tune = new("tune", new short[4410]);

    [Fact]
    public void Without_stored_preferences_volumes_and_cut_scenes_have_their_defaults()
    {
        using var game = new TestGame();
        var main = new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();

        Assert.Equal(0.3f, main.MusicVolume);
        Assert.Equal(0.5f, main.SoundFxVolume);
        Assert.True(main.IsCutScenesEnabled);
    }

    [Fact]
    public void New_clip_plays_at_the_music_ceiling_and_the_same_clip_is_not_restarted()
    {
        using var game = new TestGame();
        var main = new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();
        main.musicPlayer = new SceneObject("Music", game.Host.Scene).AddComponent<AudioSource>();

        main.PlayMusic(Tune, shouldLoop: true);
        // A marker value: if the second call set the volume afresh, 0.05 would be gone, so finding
        // it below shows that the playing clip was left alone.
        main.musicPlayer.Volume = 0.05f;
        main.PlayMusic(Tune, shouldLoop: true);

        Assert.True(main.musicPlayer.IsPlaying);
        Assert.True(main.musicPlayer.Loop);
        Assert.Equal(0.05f, main.musicPlayer.Volume);
    }

    [Fact]
    public void Stored_music_volume_of_zero_keeps_music_stopped_at_start()
    {
        using var game = new TestGame();
        game.Host.Context.Preferences.SetFloat("music_volume", 0f);
        // The source hangs under the camera with the name "Music" and is never assigned by the
        // test, so the Assert.Same below shows that MainGame found it by itself.
        var music = CommonData.mainCamera!.SceneObject;
        var source = new SceneObject("Music", music).AddComponent<AudioSource>();
        source.Clip = Tune;
        var main = new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();

        // A second state on the stack means the start routine has got as far as pushing start-up.
        // The frame limit turns a stuck start into a failure instead of a hang.
        game.Host.RunUntil(() => main.stateManager.Count > 1, maxFrames: 120);
        main.SelectAndPlayMusic([Tune], shouldLoop: true);

        Assert.Same(source, main.musicPlayer);
        Assert.False(source.IsPlaying);
        Assert.True(source.IgnoreListenerVolume);
        Assert.Equal(0.5f, game.Host.Context.Audio.ListenerVolume);
    }

    /// <summary>
    /// The odd row drops the remainder: 1081 / 2 gives 540 and 1921 / 2 gives 960, the same as for
    /// the even size.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(1081, 1921, 540, 960)]
    public void Start_routine_halves_the_display_with_integer_division(int width, int height, int expectedWidth, int expectedHeight)
    {
        using var game = new TestGame();
        game.Host.Context.Display.Reset(width, height);

        new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();
        game.Host.RunFrame();

        Assert.Equal((expectedWidth, expectedHeight), (game.Host.Context.Display.Width, game.Host.Context.Display.Height));
    }

    [Fact]
    public void Start_routine_pushes_startup_half_a_second_after_the_services_are_ready()
    {
        using var game = new TestGame();

        // Sign-in waits for an answer that never comes: one that failed fast would move start-up on in real time.
        MainGame.CreateRemoteServices = () => new Quillrush.Services.Firebase.FirebaseApp(
            Quillrush.Services.Firebase.FirebaseSettings.ForBackend(new Uri("http://127.0.0.1:9/")), Path.Combine(game.Folder, "records"), new Unanswered());
        var main = new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();

        // The two runs straddle the half second: at 0.4 s only the first state is there, and by
        // 0.6 s the second has been pushed.
        game.Host.RunFor(0.4f);
        Assert.Equal(1, main.stateManager.Count);
        game.Host.RunFor(0.2f);

        Assert.IsType<Quillrush.State.Startup>(main.stateManager.States[1]);
        Assert.Same(main, CommonData.mainGame);
        Assert.NotNull(CommonData.mainCamera);
    }

    [Fact]
    public void Time_since_last_update_is_zero_before_the_first_frame_then_the_whole_time_since_start()
    {
        using var game = new TestGame();
        // Frames run before MainGame exists move the clock off zero, so the time since start can
        // be told from the length of a single frame.
        game.Host.RunFrames(3);
        var main = new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();
        Assert.Equal(0f, main.TimeSinceLastUpdate);

        game.Host.RunFrame();

        Assert.Equal(game.Host.Clock.RealtimeNow, main.TimeSinceLastUpdate, 4);
    }

    private sealed class Unanswered : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The endless delay ends only by cancellation, which throws here; the throw below
            // satisfies the return type and is not reached.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new OperationCanceledException(cancellationToken);
        }
    }
}
