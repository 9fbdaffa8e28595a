using Quillrush.Engine.Core;

namespace Quillrush.State;

/// <summary>
/// Where the results report to services that arrive later (the leaderboards, the tutorial). Unset hooks do
/// nothing, so the results work before those services exist; each is wired where its service is created.
/// </summary>
public static class GameResultsHooks
{
    /// <summary>The weekly leaderboard of the game server, when its services are on.</summary>
    public static Func<int, Task>? SubmitScoreToWeeklyLeaderBoard { get; set; }

    /// <summary>The per-game leaderboard: (leaderboard id = level game id, user id, score).</summary>
    public static Func<string, string, int, Task>? IncrementScore { get; set; }

    public static Action? GameLost { get; set; }

    public static Action<string>? PowerUpUnlocked { get; set; }

    /// <summary>Leaderboard calls are not awaited: a failure is logged and never touches the results.</summary>
    public static void Submit(Func<Task>? call, string what)
    {
        if (call == null)
        {
            return;
        }

        _ = Run(call, what);
    }

    private static async Task Run(Func<Task> call, string what)
    {
        try
        {
            await call();
        }
        catch (Exception e)
        {
            Logger.Error($"{what} failed: {e.Message}");
        }
    }
}
