/*
 * Interpolates between a start value and a target, passing each result to a setter; the base class
 * drives it by calling OnStart once, then Apply with linear progress.
 */
namespace Quillrush.Engine.Tweens;

/// <summary>Tweens one value of type T from where it is at the start (or a given value) to a target.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _to;
    private readonly bool _hasFrom;
    private T _from;

    public ValueTween(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp, Func<bool>? targetGone = null)
        : base(duration, targetGone)
    {
        _get = get;
        _set = set;
        _to = to;
        _lerp = lerp;
        _from = default!;
    }

    public ValueTween(T from, Action<T> set, T to, float duration, Func<T, T, float, T> lerp, Func<bool>? targetGone = null)
        : this(() => from, set, to, duration, lerp, targetGone)
    {
        _from = from;
        _hasFrom = true;
    }

    /// <summary>
    /// A getter is read here, after the delay, while a given start value is kept.
    /// </summary>
    protected override void OnStart()
    {
        if (!_hasFrom)
        {
            _from = _get();
        }
    }

    /// <summary>
    /// Back and elastic easing leave 0..1, so the lerp function must extrapolate for their
    /// overshoot to show.
    /// </summary>
    protected override void Apply(float progress) => _set(_lerp(_from, _to, Eased(progress)));
}
