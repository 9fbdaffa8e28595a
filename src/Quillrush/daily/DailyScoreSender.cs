namespace Quillrush.Daily;

/// <summary>How the server answered a daily score.</summary>
public enum DailySubmission
{
    Taken,

    /// <summary>Refused for good (played already, a day no longer kept, a score the board cannot give): never sent again.</summary>
    Refused,

    /// <summary>The server could not be reached: the score waits for the next time.</summary>
    Unreachable,
}

/// <summary>The server's daily leaderboards as the game writes to them.</summary>
public interface IDailyScoreBoard
{
    Task<DailySubmission> SubmitDaily(DailyScore score);
}

/// <summary>Sends the daily scores still waiting, oldest first, stopping at the first the server cannot take now.</summary>
public sealed class DailyScoreSender(DailyProgress progress, IDailyScoreBoard board)
{
    public async Task SendUnsent()
    {
        foreach (var score in progress.Unsent.ToList())
        {
            if (await board.SubmitDaily(score) == DailySubmission.Unreachable)
            {
                return;
            }

            progress.Sent(score);
        }
    }
}
