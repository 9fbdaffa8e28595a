namespace Quillrush.Server.GameServer.Matches;

/// <summary>The standard Elo update.</summary>
public static class EloRating
{
    public const double Initial = 1000;
    public const double K = 32;

    /// <summary>The first player's expected score against the second.</summary>
    public static double Expected(double first, double second) => 1 / (1 + Math.Pow(10, (second - first) / 400));

    /// <summary>New ratings after a game in which the first player scored 1 (win), 0.5 (draw) or 0 (loss).</summary>
    public static (double First, double Second) Update(double first, double second, double firstScore)
    {
        var change = K * (firstScore - Expected(first, second));
        return (first + change, second - change);
    }
}
