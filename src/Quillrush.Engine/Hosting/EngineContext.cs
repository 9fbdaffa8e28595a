using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Input;
using Quillrush.Engine.Storage;
using Quillrush.Engine.Time;
using Quillrush.Engine.UI;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// What one running game shares: its scene, clock, input, sound, stored preferences, display and main-thread queue.
/// The host owns it and hands it out (components reach it through <c>Context</c>); nothing here is process-wide,
/// so several games, such as parallel tests, run side by side.
/// </summary>
public sealed class EngineContext
{
    private readonly List<string> _frameReports = [];

    /// <param name="preferences">Stored preferences; kept in memory only when not given.</param>
    public EngineContext(GameClock clock, Preferences? preferences = null, AudioMode audio = AudioMode.Silent)
    {
        Clock = clock;
        Preferences = preferences ?? Preferences.InMemory();
        MainThread = MainThread.Install();
        Audio = new AudioSystem(audio, clock);
        Scene = new Scene.Scene(this);
        Input = new InputSystem(Scene);
    }

    public GameClock Clock { get; }

    /// <summary>The thread that runs frames; work posted here from other threads runs at the start of the next frame.</summary>
    public MainThread MainThread { get; }

    public Preferences Preferences { get; }

    public AudioSystem Audio { get; }

    /// <summary>The scene the host updates and draws; objects made without a parent join the scene they are given.</summary>
    public Scene.Scene Scene { get; }

    public InputSystem Input { get; }

    public Display Display { get; } = new();

    /// <summary>Whether decoration moves: it rests a few seconds after the last input, so an untouched screen stays still.</summary>
    public AmbientMotion Ambient { get; } = new();

    /// <summary>What each frame cost, recorded by the host, for logging stretches of play (a battle).</summary>
    public FrameProfiler Frames { get; } = new();

    public ButtonEvents Buttons { get; } = new();

    /// <summary>The colours of the engine's own widgets (dialogs); neutral until the game sets its own.</summary>
    public WidgetTheme Theme { get; set; } = WidgetTheme.Neutral;

    /// <summary>
    /// Asks the host to log "Frame drawn: <paramref name="what"/>" once the next frame is on screen, so a window
    /// test can wait for what it wants to see instead of sleeping. Main thread only.
    /// </summary>
    public void ReportNextFrame(string what) => _frameReports.Add(what);

    internal string[] TakeFrameReports()
    {
        var reports = _frameReports.ToArray();
        _frameReports.Clear();
        return reports;
    }
}
