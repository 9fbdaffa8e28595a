namespace Quillrush.AI.Simulation.Chart;

/// <summary>The win rates the story is tuned to: each level's first game is easy, its last a close fight.</summary>
public static class TargetBands
{
    public static readonly WinRateBand FirstGame = new(0.80, 1.00);

    public static readonly WinRateBand LastGame = new(0.35, 0.60);

    /// <summary>The band of a game (1-based) of a level of <paramref name="games"/> games; none for the games between.</summary>
    public static WinRateBand? For(int game, int games) => game == 1 ? FirstGame : game == games ? LastGame : null;
}

public readonly record struct WinRateBand(double Low, double High)
{
    public bool Holds(double winRate) => winRate >= Low && winRate <= High;

    public string Text => High >= 1 ? $"≥ {Low * 100:0} %" : $"{Low * 100:0}–{High * 100:0} %";
}
