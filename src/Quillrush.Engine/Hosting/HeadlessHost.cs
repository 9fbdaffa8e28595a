using System.Diagnostics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Input;
using Quillrush.Engine.Time;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window on a driven clock: each frame advances time by a fixed step,
/// so tests, benchmarks and simulations are repeatable and run as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Time = new ManualTimeSource();
        Clock = new GameClock(Time);
        Scene = new Scene.Scene();
        MainThread = Core.MainThread.Install();
        GameClock.Current = Clock;
        Engine.Scene.Scene.Active = Scene;
        Loop = new FrameLoop(Scene, Clock);
        Input = new InputSystem(Scene);
        InputSystem.Current = Input;
        Input.Attach(Loop);
    }

    public float FrameSeconds { get; set; }

    public ManualTimeSource Time { get; }

    public GameClock Clock { get; }

    public Scene.Scene Scene { get; }

    public MainThread MainThread { get; }

    public FrameLoop Loop { get; }

    /// <summary>Tests feed pointer and keyboard events here (canvas pixels), as a window's devices would.</summary>
    public InputSystem Input { get; }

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
        Loop.Profiler.Add(new FrameSample(update, 0, 0, GC.GetAllocatedBytesForCurrentThread() - bytes, 0, false));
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
