namespace Quillrush.Engine.Tweens;

/// <summary>
/// Tweens run one after another (<see cref="Append"/>) or together with the last appended one (<see cref="Join"/>),
/// with pauses and callbacks in between; the sequence itself is a tween, so it can be delayed, looped once or killed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _steps = [];
    private readonly List<(float At, Action Callback)> _callbacks = [];
    private float _lastStart;
    private float _played;
    private int _nextCallback;

    public Sequence(Func<bool>? targetGone = null)
        : base(0, targetGone)
    {
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        _lastStart = Duration;
        return Add(_lastStart, tween);
    }

    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _lastStart = Duration;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _callbacks.Add((Duration, callback));
        return this;
    }

    /// <summary>Steps cannot run backwards, so a sequence plays once; loop its steps instead.</summary>
    public override Tween SetLoops(int loops, bool yoyo = false) =>
        loops == 1 && !yoyo ? this : throw new NotSupportedException("a sequence plays once");

    protected override void OnStart()
    {
    }

    protected override void Apply(float progress)
    {
        var time = progress * Duration;
        if (time < _played)
        {
            return;
        }

        _played = time;
        foreach (var (start, tween) in _steps)
        {
            if (time >= start)
            {
                // At the end every step finishes, whatever rounding says about its own end time.
                tween.AdvanceTo(progress >= 1 ? float.PositiveInfinity : time - start);
            }
        }

        while (_nextCallback < _callbacks.Count && _callbacks[_nextCallback].At <= time)
        {
            _callbacks[_nextCallback++].Callback();
        }
    }

    private Sequence Add(float start, Tween tween)
    {
        if (tween.Loops < 0)
        {
            throw new ArgumentException("a sequence cannot hold a tween that loops forever", nameof(tween));
        }

        tween.IsNested = true;
        _steps.Add((start, tween));
        Duration = Math.Max(Duration, start + tween.TotalDuration);
        return this;
    }
}
