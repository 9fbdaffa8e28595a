using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;

namespace Quillrush.State;

/// <summary>
/// Where the results report to services that arrive later (the leaderboards, the tutorial). Unset hooks do
/// nothing, so the results work before those services exist; each is wired where its service is created.
/// </summary>
public static class GameResultsHooks
{
    private static readonly HostSlot<Func<int, Task>?> SubmitScoreToWeeklyLeaderBoardSlot = new();

    /// <summary>The weekly leaderboard of the game server, when its services are on.</summary>
    public static Func<int, Task>? SubmitScoreToWeeklyLeaderBoard
    {
        get => SubmitScoreToWeeklyLeaderBoardSlot.Value;
        set => SubmitScoreToWeeklyLeaderBoardSlot.Value = value;
    }

    private static readonly HostSlot<Func<string, string, int, Task>?> IncrementScoreSlot = new();

    /// <summary>The per-game leaderboard: (leaderboard id = level game id, user id, score).</summary>
    public static Func<string, string, int, Task>? IncrementScore
    {
        get => IncrementScoreSlot.Value;
        set => IncrementScoreSlot.Value = value;
    }

    private static readonly HostSlot<Action?> GameLostSlot = new();

    public static Action? GameLost
    {
        get => GameLostSlot.Value;
        set => GameLostSlot.Value = value;
    }

    private static readonly HostSlot<Action<string>?> PowerUpUnlockedSlot = new();

    public static Action<string>? PowerUpUnlocked
    {
        get => PowerUpUnlockedSlot.Value;
        set => PowerUpUnlockedSlot.Value = value;
    }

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
