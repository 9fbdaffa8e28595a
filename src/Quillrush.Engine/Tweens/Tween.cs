namespace Quillrush.Engine.Tweens;

/// <summary>
/// A change over time: waits its delay, then runs its duration (times its loops), calling the
/// completion callback once at the end. Runs in game time unless set to real time, so a paused
/// game (time scale 0) can still animate its pause menu. Stops quietly when its target is destroyed.
/// </summary>
public abstract class Tween
{
    private readonly Func<bool> _targetGone;
    private Action? _onComplete;
    private float _elapsed;
    private bool _started;

    protected Tween(float duration, Func<bool>? targetGone)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        Duration = duration;
        _targetGone = targetGone ?? (() => false);
    }

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool UsesRealTime { get; private set; }

    /// <summary>Decoration that loops on its own: while the scene's ambient motion rests, it finishes its cycle and holds its first state.</summary>
    public bool IsAmbient { get; private set; }

    /// <summary>Number of runs; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>Every other loop runs backwards (a pulse or a bob).</summary>
    public bool Yoyo { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsAlive => !IsComplete && !IsKilled;

    /// <summary>The scene object this tween animates, when it was started on one (for killing by object).</summary>
    public object? Target { get; internal set; }

    /// <summary>A name for finding the tween again (for example to stop an earlier press before the next one).</summary>
    public string? Id { get; private set; }

    /// <summary>Set when a sequence owns this tween; the runner then leaves it to the sequence.</summary>
    internal bool IsNested { get; set; }

    /// <summary>Delay plus all loops; infinite loops never end.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    public Tween SetDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Delay = seconds;
        return this;
    }

    public Tween SetId(string id)
    {
        Id = id;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetAmbient(bool ambient = true)
    {
        IsAmbient = ambient;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public virtual Tween SetLoops(int loops, bool yoyo = false)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be positive or -1 (forever)");
        }

        Loops = loops;
        Yoyo = yoyo;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end state and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive)
        {
            return;
        }

        if (complete && !_targetGone())
        {
            EnsureStarted();
            Apply(EndProgress());
            Finish();
        }

        IsKilled = !IsComplete;
    }

    /// <summary>Moves the tween on by a frame's time; false once it has ended.</summary>
    internal bool Advance(float deltaSeconds) => AdvanceTo(_elapsed + deltaSeconds);

    /// <summary>
    /// Moves on by a frame's time but no further than the start of its next cycle (for a yoyo, out and back), so
    /// resting decoration comes to rest as it began: a pulsing label at full strength, a bobbing figure level.
    /// </summary>
    internal void AdvanceToRest(float deltaSeconds)
    {
        var active = _elapsed - Delay;
        if (active <= 0 || Duration <= 0)
        {
            return;
        }

        // A little slack, so a cycle ended exactly is not taken for the start of another.
        var cycle = Yoyo ? 2 * Duration : Duration;
        var cycleStart = MathF.Ceiling((active - (cycle * 1e-4f)) / cycle) * cycle;
        AdvanceTo(Math.Min(_elapsed + deltaSeconds, Delay + cycleStart));
    }

    /// <summary>Moves the tween to the given time since it was created (never backwards).</summary>
    internal bool AdvanceTo(float elapsed)
    {
        if (!IsAlive)
        {
            return false;
        }

        if (_targetGone())
        {
            IsKilled = true;
            return false;
        }

        _elapsed = Math.Max(_elapsed, elapsed);
        var active = _elapsed - Delay;
        if (active < 0)
        {
            return true;
        }

        EnsureStarted();
        if (Loops > 0 && active >= Duration * Loops)
        {
            Apply(EndProgress());
            Finish();
            return false;
        }

        Apply(ProgressAt(active));
        return true;
    }

    /// <summary>Reads the start values (at the end of the delay, so chained tweens start where the last one left off).</summary>
    protected abstract void OnStart();

    /// <summary>Sets the target for linear progress 0..1 (easing is applied by the tween itself).</summary>
    protected abstract void Apply(float progress);

    protected float Eased(float progress) => Easing.Evaluate(Ease, progress);

    private float ProgressAt(float active)
    {
        if (Duration <= 0)
        {
            return 1;
        }

        var loop = (int)(active / Duration);
        var within = (active - (loop * Duration)) / Duration;
        return Yoyo && loop % 2 == 1 ? 1 - within : within;
    }

    private float EndProgress() => Yoyo && Loops % 2 == 0 ? 0 : 1;

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            OnStart();
        }
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
