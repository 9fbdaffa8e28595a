namespace Quillrush.Server.Cluster;

/// <summary>
/// The matchmaker is split into grains by rating band, so no one grain holds every waiting ticket. A ticket waits in the
/// band of its rating; before it waits there it is offered to the other bands its query's window reaches, nearest first.
/// </summary>
public static class RatingBands
{
    public const double Width = 400;

    /// <summary>How many bands either side of its own a ticket is offered to: a window of ±800 at most, past the game's widest but "*".</summary>
    public const int Reach = 2;

    public static long Of(double rating) => (long)Math.Floor(rating / Width);

    /// <summary>The other bands a ticket at this rating whose window is low..high may meet, nearest first.</summary>
    public static IEnumerable<long> Around(double rating, double low, double high)
    {
        var home = Of(rating);
        // An open window ("*") is infinite: cut it to the reach first.
        var top = Of(Math.Min(high, rating + Width * (Reach + 1)));
        var bottom = Of(Math.Max(low, rating - Width * (Reach + 1)));
        for (var step = 1; step <= Reach; step++)
        {
            if (top >= home + step)
            {
                yield return home + step;
            }

            if (bottom <= home - step)
            {
                yield return home - step;
            }
        }
    }
}
