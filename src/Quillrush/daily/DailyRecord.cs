namespace Quillrush.Daily;

/// <summary>A finished daily round as the leaderboard takes it: its day (yyyy-MM-dd), score and word count.</summary>
public sealed class DailyScore
{
    public string day = string.Empty;
    public int score;
    public int words;
}

/// <summary>The player's daily boards, kept in the preferences: the last day played, the streak and the scores not yet sent.</summary>
public sealed class DailyRecord
{
    public string lastDay = string.Empty;
    public int streak;
    public DailyScore? lastRound;
    public List<DailyScore> unsent = [];
}
