namespace Quillrush.Engine.Hosting;

/// <summary>
/// How long the window's loop may sleep after a frame: a frame's worth while something moves, and much longer once
/// nothing has been drawn and no input has come for <see cref="HoldActive"/>, so a still screen wakes a few times a
/// second instead of sixty. The sleep ends early on input (the host waits on the window's events), so an idle
/// screen still answers at once.
/// </summary>
public sealed class IdlePacing
{
    public static readonly TimeSpan ActiveInterval = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>A still screen's wake-up interval: timers shown on it (a countdown) are at most this late.</summary>
    public static readonly TimeSpan IdleInterval = TimeSpan.FromSeconds(0.1);

    /// <summary>How long the full rate holds after the last drawn frame or input, so motion that pauses between frames keeps its rate.</summary>
    public static readonly TimeSpan HoldActive = TimeSpan.FromSeconds(0.5);

    private TimeSpan _sinceActivity = HoldActive;

    /// <summary>True once the loop runs at the idle rate.</summary>
    public bool Idle => _sinceActivity >= HoldActive;

    /// <summary>
    /// The time to wait before the next frame, given how long this frame has taken since the last one began,
    /// whether it drew and whether input came.
    /// </summary>
    public TimeSpan AfterFrame(TimeSpan frameInterval, TimeSpan frameWork, bool drawn, bool input)
    {
        _sinceActivity = drawn || input ? TimeSpan.Zero : _sinceActivity + frameInterval;
        var interval = Idle ? IdleInterval : ActiveInterval;
        return frameWork >= interval ? TimeSpan.Zero : interval - frameWork;
    }
}
