namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>One look at every board with a reset: the due ones are reset and their top ranks rewarded. What schedules the looks is the host's.</summary>
public sealed class LeaderboardResets(ServerLeaderboards boards, ILogger<LeaderboardResets> logger)
{
    /// <param name="now">Reset every scheduled board now, due or not (development and tests).</param>
    public void Run(bool now)
    {
        foreach (var board in boards.All)
        {
            try
            {
                if (now && board.Definition.Reset != null)
                {
                    board.ResetNow();
                    logger.LogInformation("Leaderboard {Board} reset at start as asked; its top ranks were rewarded", board.Definition.Id);
                }
                else if (board.ResetIfDue())
                {
                    logger.LogInformation("Leaderboard {Board} reset; its top ranks were rewarded", board.Definition.Id);
                }
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException)
            {
                logger.LogError(e, "Leaderboard {Board} could not be reset; the next look tries again", board.Definition.Id);
            }
        }
    }
}
