/*
 * Maps a time to a value by interpolating between keyed points. The constructor checks and copies
 * the keys, and Evaluate relies on their strictly rising times to find the segment and to divide
 * by its length, which is then never zero.
 */
namespace Quillrush.AI;

public enum CurveInterpolation
{
    Linear,

    /// <summary>Eases in and out of every key (flat at each key).</summary>
    Smooth,
}

public readonly record struct CurveKey(float Time, float Value);

/// <summary>A function given by keyed points; before the first key and after the last it stays flat.</summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    public Curve(IReadOnlyList<CurveKey> keys, CurveInterpolation interpolation)
    {
        ArgumentOutOfRangeException.ThrowIfZero(keys.Count);
        for (var i = 1; i < keys.Count; i++)
        {
            // Negated rather than written as <=, so a NaN time is refused along with equal or
            // falling ones.
            if (!(keys[i].Time > keys[i - 1].Time))
            {
                throw new ArgumentException($"key times must rise: {keys[i - 1].Time} then {keys[i].Time}", nameof(keys));
            }
        }

        _keys = [.. keys];
        Interpolation = interpolation;
    }

    public CurveInterpolation Interpolation { get; }

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var next = _keys[i];
            if (time < next.Time)
            {
                var previous = _keys[i - 1];
                var t = (time - previous.Time) / (next.Time - previous.Time);
                if (Interpolation == CurveInterpolation.Smooth)
                {
                    // The slope is zero at t = 0 and t = 1; for example, t = 0.25 becomes 0.0625 *
                    // 2.5 = 0.15625.
                    t = t * t * (3f - (2f * t));
                }

                return previous.Value + ((next.Value - previous.Value) * t);
            }
        }

        return _keys[^1].Value;
    }
}
