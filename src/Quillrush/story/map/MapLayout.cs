using System.Numerics;

namespace Quillrush.Story;

/// <summary>Where a map's game stops sit: left to right along a gently winding road.</summary>
public sealed class MapLayout
{
    public const float Height = 430f;

    // The map view is 508 wide and centres the stop in view: half a view of margin lets it centre the first
    // and last stops too, and at this step the neighbours stand whole between the view's arrow buttons
    // while the stops beyond are out of sight, never cut by the edge.
    private const float Margin = 254f;
    private const float Step = 160f;
    private const float Swing = 80f;

    private MapLayout(IReadOnlyList<Vector2> stops, Vector2 size)
    {
        Stops = stops;
        Size = size;
    }

    public IReadOnlyList<Vector2> Stops { get; }

    public Vector2 Size { get; }

    public static MapLayout For(int games)
    {
        var count = Math.Max(1, games);
        var stops = Enumerable.Range(0, count)
            .Select(i => new Vector2(Margin + (i * Step), (Height / 2) + 10 + (Swing * MathF.Sin((i * 1.25f) + 0.5f))))
            .ToArray();
        return new MapLayout(stops, new Vector2((2 * Margin) + ((count - 1) * Step), Height));
    }

    /// <summary>Distance to the nearest stop or the straight line between two neighbouring stops (a close enough road).</summary>
    public float DistanceToRoad(Vector2 point)
    {
        var best = float.MaxValue;
        for (var i = 0; i < Stops.Count - 1; i++)
        {
            best = Math.Min(best, DistanceToSegment(point, Stops[i], Stops[i + 1]));
        }

        var first = Stops[0];
        var last = Stops[^1];
        best = Math.Min(best, DistanceToSegment(point, new Vector2(-40, first.Y + 60), first));
        return Math.Min(best, DistanceToSegment(point, last, new Vector2(Size.X + 40, last.Y - 60)));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }
}
