using Quillrush.Engine.Core;
using Quillrush.Engine.Time;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// One frame of the game, the same with or without a window: tick the clock, run what other threads
/// posted, read input, update the scene (fixed steps, behaviours, routines, tweens), then end the frame.
/// Hosts call <see cref="RunFrame"/> and draw between <see cref="RunFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class FrameLoop
{
    public const float FixedStepSeconds = 0.02f;

    /// <summary>More fixed steps than this per frame means the machine cannot keep up: drop the rest.</summary>
    private const int MaxFixedStepsPerFrame = 5;

    private float _fixedAccumulator;

    private readonly MainThread _mainThread;
    private readonly EngineContext _context;

    public FrameLoop(EngineContext context)
    {
        _context = context;
        Scene = context.Scene;
        Clock = context.Clock;
        _mainThread = context.MainThread;
    }

    public Scene.Scene Scene { get; }

    public GameClock Clock { get; }

    /// <summary>Runs after the clock ticks and before behaviours update: input is read here.</summary>
    public event Action? BeforeUpdate;

    public void RunFrame()
    {
        Clock.Tick();
        _mainThread.Pump();
        BeforeUpdate?.Invoke();
        _context.Ambient.Tick(Clock, _context.Input.Activity);

        _fixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= FixedStepSeconds && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedStepSeconds;
            Scene.FixedUpdate();
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            _fixedAccumulator = 0;
        }

        Scene.Update();
        Scene.Tweens.Step(Clock, _context.Ambient.Resting);
    }

    public void EndFrame() => Scene.EndOfFrame();
}
