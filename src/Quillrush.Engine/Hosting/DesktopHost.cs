using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Input;
using Quillrush.Engine.Rendering;
using Quillrush.Engine.Storage;
using Quillrush.Engine.Time;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// The game in a MonoGame window: each Update runs one frame of the loop, each Draw renders the scene fitted
/// to the window and ends the frame. <paramref name="bootstrap"/> builds the game into the scene once the
/// window and device exist. The host owns the game's <see cref="EngineContext"/>; sound plays on the device.
/// Between frames the loop sleeps on the window's events (<see cref="IdlePacing"/>): a frame's worth while the
/// picture moves, longer while it is still; input, or work posted from another thread, wakes it at once.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly Action<Scene.Scene> _bootstrap;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly PosixSignalRegistration[] _stopSignals;
    private readonly WindowPlacement _placement;

    /// <summary>An unchanged picture is still presented this often, in case the window system lost what it showed.</summary>
    private static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(1);

    private readonly IdlePacing _pacing = new();
    private readonly SdlEvents _events = new();
    private SceneRenderer? _renderer;
    private WindowVisibility? _visibility;
    private bool _paused;
    private bool _seenOnScreen;
    private long _frameBytes = GC.GetAllocatedBytesForCurrentThread();
    private long _updateTicks;
    private long _drawTicks;
    private long _presentTicks;
    private long _lastDrawn;
    private long _frameStart;
    private double _intervalMs;
    private long _activity;
    private bool _changed;
    private int _sleeping;
    private bool _untouched;
    private long _untouchedSince;
    private bool _fullScreenKeyDown;
    private Rectangle? _windowed;

    /// <param name="preferences">The player's stored preferences, saved when the window closes.</param>
    public DesktopHost(Action<Scene.Scene> bootstrap, Preferences preferences, DesktopHostOptions? options = null)
    {
        _bootstrap = bootstrap;
        _options = options ?? new DesktopHostOptions();
        Context = new EngineContext(new GameClock(new StopwatchTimeSource()), preferences, AudioMode.Device);
        _placement = new WindowPlacement(preferences);
        var stored = _options.WindowSizeGiven ? null : _placement.StoredSize;
        if (!_options.WindowSizeGiven && stored == null)
        {
            // The game sizes its display at start; a size from the command line or the player's last run wins over it.
            Context.Display.ResolutionChanged += (width, height, _) => ResizeWindow(width, height);
        }

        // SDL holds the screensaver off for as long as a window is open; the game decides when instead.
        Context.Display.KeepAwakeChanged += ScreenSaver.Inhibit;
        Loop = new FrameLoop(Context);
        var (width, height) = WindowFit.Opening(_options, stored, ScreenArea.Of(IntPtr.Zero));
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,

            // Full screen is a borderless window the desktop's size (see FollowFullScreen): no video mode changes.
            HardwareModeSwitch = false,
        };
        Context.Display.WindowFullScreenChanged += FollowFullScreen;
        Context.Display.CloseRequested += () => MainThread.Post(Exit);

        // The host paces frames itself (SleepUntilNextFrame): MonoGame's fixed step would wake a thousand times a second to wait.
        IsFixedTimeStep = false;
        MainThread.Posted = WakeIfSleeping;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = _options.Title;

        Activated += (_, _) =>
        {
            _renderer?.Invalidate();
            Scene.ApplicationFocus(true);
        };
        Deactivated += (_, _) => Scene.ApplicationFocus(false);
        Exiting += (_, _) => Quit();

        // A terminal's Ctrl+C or a system shutdown closes the game the same way as its window does.
        _stopSignals = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop), PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop)];
    }

    public EngineContext Context { get; }

    public MainThread MainThread => Context.MainThread;

    public GameClock Clock => Context.Clock;

    public Scene.Scene Scene => Context.Scene;

    public FrameLoop Loop { get; }

    public InputSystem Input => Context.Input;

    /// <summary>How the canvas sits in the window right now.</summary>
    public CanvasFit Fit
    {
        get
        {
            var bounds = GraphicsDevice?.PresentationParameters;
            var window = bounds == null ? new Vector2(_options.Width, _options.Height) : new Vector2(bounds.BackBufferWidth, bounds.BackBufferHeight);
            return new CanvasFit(Engine.Scene.RectTransform.CanvasSize, window);
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        ScreenSaver.Inhibit(Context.Display.KeepAwake);
        Window.TextInput += (_, e) => Input.TextInput(e.Character);
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        if (_options.Icon != null)
        {
            WindowIcon.Apply(Window.Handle, _options.Icon);
        }

        WindowMinimum.Apply(Window.Handle, WindowFit.Smallest(ScreenArea.Of(Window.Handle)));
        Input.Attach(Loop, new DesktopInput(p => Fit.ToCanvas(p), () => IsActive));
        Context.Display.SetWindowFullScreen(_placement.FullScreen);
        _visibility = WindowVisibility.Load();
        Logger.Debug($"Window {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight} on {GraphicsDevice.Adapter.Description}");
        if (_options.FrameLog != null)
        {
            Context.Frames.Log = new StreamWriter(_options.FrameLog, append: false) { AutoFlush = false };
        }

        _bootstrap(Scene);
    }

    protected override void LoadContent()
    {
        _renderer = new SceneRenderer(GraphicsDevice);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _renderer = null;
    }

    protected override void Update(GameTime gameTime)
    {
        var start = Stopwatch.GetTimestamp();
        _intervalMs = _frameStart == 0 ? 0 : Milliseconds(start - _frameStart);
        _frameStart = start;
        ToggleFullScreenOnF11();
        FollowVisibility();
        Loop.RunFrame();
        base.Update(gameTime);
        _updateTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Records the scene; when the picture is the one on screen already, the frame ends without drawing or presenting
    /// (but for a refresh now and then, which presents the kept picture without drawing it again).
    /// </summary>
    protected override bool BeginDraw()
    {
        var start = Stopwatch.GetTimestamp();
        _changed = _renderer?.Prepare(Scene, Fit) ?? false;
        var refresh = _renderer != null && Stopwatch.GetElapsedTime(_lastDrawn) > RefreshInterval;
        _drawTicks += Stopwatch.GetTimestamp() - start;
        if ((_changed || refresh) && base.BeginDraw())
        {
            return true;
        }

        Scene.OnGui();
        EndFrame(0, drawn: false);
        return false;
    }

    protected override void Draw(GameTime gameTime)
    {
        var start = Stopwatch.GetTimestamp();
        _renderer?.Render(_options.Background);
        Scene.OnGui();
        base.Draw(gameTime);
        _drawTicks += Stopwatch.GetTimestamp() - start;
    }

    protected override void EndDraw()
    {
        var drawCalls = (int)GraphicsDevice.Metrics.DrawCount;
        var start = Stopwatch.GetTimestamp();
        base.EndDraw();
        _lastDrawn = Stopwatch.GetTimestamp();
        _presentTicks = _lastDrawn - start;
        EndFrame(drawCalls, drawn: true);
    }

    /// <summary>Resizes the window (the game asks for its display size at start); full screen is not used on desktop.</summary>
    public void ResizeWindow(int width, int height)
    {
        if (Context.Display.WindowFullScreen)
        {
            return;
        }

        (width, height) = WindowFit.Within((width, height), ScreenArea.Of(Window.Handle));
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var registration in _stopSignals)
            {
                registration.Dispose();
            }

            Context.Frames.Log?.Dispose();
            Context.Frames.Log = null;
            MainThread.Posted = null;
            _events.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>Ends the frame's routines and records what the frame cost (the end-of-frame routines count as update).</summary>
    private void EndFrame(int drawCalls, bool drawn)
    {
        var start = Stopwatch.GetTimestamp();
        Loop.EndFrame();
        _updateTicks += Stopwatch.GetTimestamp() - start;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Context.Frames.Add(new FrameSample(
            Milliseconds(_updateTicks), Milliseconds(_drawTicks), Milliseconds(_presentTicks), bytes - _frameBytes, drawCalls, drawn, _intervalMs, Context.Ambient.Resting));
        _updateTicks = _drawTicks = _presentTicks = 0;
        LogUntouchedStretch();

        // A frame left undrawn shows what is on screen already, so what it reports is on screen too.
        foreach (var what in Context.TakeFrameReports())
        {
            Logger.Debug($"Frame drawn: {what}");
        }

        SleepUntilNextFrame();
        _frameBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>A still stretch that input ends is logged as a battle is, so a play-test log shows what a still screen costs.</summary>
    private void LogUntouchedStretch()
    {
        if (Context.Ambient.Resting == _untouched)
        {
            return;
        }

        _untouched = Context.Ambient.Resting;
        if (_untouched)
        {
            _untouchedSince = Context.Frames.Recorded - 1;
        }
        else
        {
            Logger.Debug($"Untouched frames: {Context.Frames.Report("untouched", _untouchedSince)}");
        }
    }

    /// <summary>Sleeps until the next frame is due; input or work posted from another thread ends the sleep at once.</summary>
    private void SleepUntilNextFrame()
    {
        var input = Input.Activity != _activity;
        _activity = Input.Activity;
        var wait = _pacing.AfterFrame(TimeSpan.FromMilliseconds(_intervalMs), Stopwatch.GetElapsedTime(_frameStart), _changed, input);

        // Set before looking at the queue, so a post either is seen here or sees the flag and wakes the sleep.
        Interlocked.Exchange(ref _sleeping, 1);
        if (!MainThread.HasWork)
        {
            _events.WaitForEvent(wait);
        }

        Interlocked.Exchange(ref _sleeping, 0);
    }

    private void WakeIfSleeping()
    {
        if (Volatile.Read(ref _sleeping) == 1)
        {
            _events.Wake();
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        MainThread.Post(Exit);
    }

    /// <summary>A window minimised or hidden pauses the game; shown again, it resumes.</summary>
    private void FollowVisibility()
    {
        var outOfSight = _visibility?.IsOutOfSight(Window.Handle) ?? false;

        // A new window is hidden until it is first shown: that is no pause.
        _seenOnScreen |= !outOfSight;
        if (!_seenOnScreen || outOfSight == _paused)
        {
            return;
        }

        _paused = outOfSight;
        Scene.ApplicationPause(outOfSight);
    }

    private void FollowWindowSize()
    {
        var size = Window.ClientBounds;

        // Full screen sizes its own buffer, and the player's window size is the one to come back to.
        if (size.Width <= 0 || size.Height <= 0 || Context.Display.WindowFullScreen
            || (size.Width == _graphics.PreferredBackBufferWidth && size.Height == _graphics.PreferredBackBufferHeight))
        {
            return;
        }

        _graphics.PreferredBackBufferWidth = size.Width;
        _graphics.PreferredBackBufferHeight = size.Height;
        _graphics.ApplyChanges();
        _placement.RememberSize(size.Width, size.Height);
    }

    private void ToggleFullScreenOnF11()
    {
        var down = IsActive && Keyboard.GetState().IsKeyDown(Keys.F11);
        if (down && !_fullScreenKeyDown)
        {
            Context.Display.SetWindowFullScreen(!Context.Display.WindowFullScreen);
        }

        _fullScreenKeyDown = down;
    }

    /// <summary>
    /// Full screen is a borderless window as large as the desktop's current mode at its origin, with a buffer of
    /// exactly that size: the picture is letterboxed like any window's, never cut or shifted, and it works the
    /// same with or without a window manager. Leaving it brings back the window the player had.
    /// </summary>
    private void FollowFullScreen(bool fullScreen)
    {
        _placement.FullScreen = fullScreen;
        int width, height;
        if (fullScreen)
        {
            _windowed = new Rectangle(Window.Position, new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight));
            var mode = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            (width, height) = (mode.Width, mode.Height);
        }
        else
        {
            (width, height) = _windowed is { } before ? (before.Width, before.Height)
                : WindowFit.Within(_placement.StoredSize ?? (_options.Width, _options.Height), ScreenArea.Of(Window.Handle));
        }

        Window.IsBorderless = fullScreen;
        _graphics.IsFullScreen = false;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        Window.Position = fullScreen ? Point.Zero : _windowed?.Location ?? Window.Position;
        _renderer?.Invalidate();
        Logger.Debug(fullScreen ? $"Window fills the screen: {width}x{height}" : $"Window back to its size: {width}x{height}");
    }

    private void Quit()
    {
        try
        {
            Scene.ApplicationQuit();
        }
        finally
        {
            Context.Preferences.Save();
            Context.Frames.Report("whole run", 0);
            Logger.Debug("Quit");
        }
    }
}
