using System.Numerics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;

namespace Quillrush.UI;

/// <summary>Flies a piece of loot along a cubic curve that rises straight, then swings over to its target.</summary>
public static class LootFlight
{
    /// <summary>Room for the curve's random lift at the target, in reference pixels.</summary>
    public const float Wobble = 40f;

    /// <param name="loot">Placed with its pivot at <paramref name="from"/> in its parent's space.</param>
    public static Tween Fly(SceneObject loot, Vector2 from, Vector2 to, float seconds, Random random, Action arrived)
    {
        var first = new Vector2(from.X, (from.Y + to.Y) / 2);
        var second = new Vector2(from.X, to.Y + (random.NextSingle() * Wobble));
        loot.Rect.AnchoredPosition = from;
        return loot.CountTo(0, 1, seconds, t => loot.Rect.AnchoredPosition = Cubic(from, first, second, to, (float)t))
            .SetEase(Ease.InOutQuad)
            .OnComplete(arrived);
    }

    public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1 - t;
        return (u * u * u * p0) + (3 * u * u * t * p1) + (3 * u * t * t * p2) + (t * t * t * p3);
    }
}
