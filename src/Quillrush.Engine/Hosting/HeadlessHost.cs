using System.Diagnostics;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Input;
using Quillrush.Engine.Storage;
using Quillrush.Engine.Time;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window on a driven clock: each frame advances time by a fixed step,
/// so tests, benchmarks and simulations are repeatable and run as fast as the machine allows.
/// Each host has its own <see cref="EngineContext"/>, so hosts of parallel tests never meet.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="preferences">Stored preferences; in memory only when not given.</param>
    public HeadlessHost(float frameSeconds = 1f / 60f, Preferences? preferences = null, AudioMode audio = AudioMode.Silent)
    {
        FrameSeconds = frameSeconds;
        Time = new ManualTimeSource();
        Context = new EngineContext(new GameClock(Time), preferences, audio);
        Loop = new FrameLoop(Context);
        Input.Attach(Loop);
    }

    public EngineContext Context { get; }

    public float FrameSeconds { get; set; }

    public ManualTimeSource Time { get; }

    public GameClock Clock => Context.Clock;

    public Scene.Scene Scene => Context.Scene;

    public MainThread MainThread => Context.MainThread;

    public FrameLoop Loop { get; }

    /// <summary>Tests feed pointer and keyboard events here (canvas pixels), as a window's devices would.</summary>
    public InputSystem Input => Context.Input;

    /// <summary>One frame; its cost goes to the loop's profiler (there is nothing to draw or present).</summary>
    public void RunFrame()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Time.Advance(FrameSeconds);
        Loop.RunFrame();
        Scene.OnGui();
        Loop.EndFrame();
        var update = FrameProfiler.Milliseconds(start, Stopwatch.GetTimestamp());
        Context.Frames.Add(new FrameSample(update, 0, 0, GC.GetAllocatedBytesForCurrentThread() - bytes, 0, false));

        // Nothing reaches a screen here; only a window's host reports drawn frames.
        _ = Context.TakeFrameReports();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames for the given span of driven time.</summary>
    public void RunFor(float seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }
}
