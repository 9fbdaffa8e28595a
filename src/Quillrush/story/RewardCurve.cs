namespace Quillrush.Model;

public sealed class CurveKey
{
    public float time;
    public float value;
}

/// <summary>
/// How a reward grows over a level's games: keys from 0..1 to 0..1, read by straight lines between
/// keys and held flat before the first and after the last.
/// </summary>
public sealed class RewardCurve
{
    public List<CurveKey> keys = [];

    public static RewardCurve Linear() => new() { keys = [new CurveKey { time = 0, value = 0 }, new CurveKey { time = 1, value = 1 }] };

    public float Evaluate(float t)
    {
        if (keys.Count == 0)
        {
            return t;
        }

        if (t <= keys[0].time)
        {
            return keys[0].value;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            var (a, b) = (keys[i - 1], keys[i]);
            if (t <= b.time)
            {
                var span = b.time - a.time;
                return span <= 0 ? b.value : a.value + ((b.value - a.value) * (t - a.time) / span);
            }
        }

        return keys[^1].value;
    }
}
