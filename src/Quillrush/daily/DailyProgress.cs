using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;
using Quillrush.Protocol;

namespace Quillrush.Daily;

/// <summary>
/// The player's daily boards on this device: one try a UTC day, the streak of days in a row, the streak's
/// rewards, and the scores waiting for the server (a round played offline counts and is sent later).
/// </summary>
public sealed class DailyProgress(Preferences preferences, string profileId, TimeProvider time, IReadOnlyList<StreakReward> rewards)
{
    public const string PrefKeyPrefix = "daily.";

    private string Key => PrefKeyPrefix + profileId;

    public DateOnly Today => DailyBoard.Today(time);

    public bool PlayedToday => Read().lastDay == Text(Today);

    /// <summary>Days in a row played, today's or yesterday's round the last of them; 0 once a day is missed.</summary>
    public int Streak
    {
        get
        {
            var record = Read();
            return record.lastDay == Text(Today) || record.lastDay == Text(Today.AddDays(-1)) ? record.streak : 0;
        }
    }

    /// <summary>Today's round, once played.</summary>
    public DailyScore? TodaysRound => Read() is { } record && record.lastDay == Text(Today) ? record.lastRound : null;

    public IReadOnlyList<DailyScore> Unsent => Read().unsent;

    /// <summary>Records today's round and queues its score; the reward its streak reaches, if any. False: today was played already.</summary>
    public bool Finish(DailyRound round, out StreakReward? reward)
    {
        reward = null;
        var record = Read();
        var today = Text(round.Day);
        if (record.lastDay == today)
        {
            return false;
        }

        record.streak = record.lastDay == Text(round.Day.AddDays(-1)) ? record.streak + 1 : 1;
        record.lastDay = today;
        record.lastRound = new DailyScore { day = today, score = round.Score, words = round.Found.Count };
        record.unsent.Add(record.lastRound);
        Write(record);
        reward = rewards.FirstOrDefault(r => r.Streak == record.streak);
        return true;
    }

    /// <summary>The server has answered for this score (taken or refused for good): it is not sent again.</summary>
    public void Sent(DailyScore score)
    {
        var record = Read();
        if (record.unsent.RemoveAll(s => s.day == score.day) > 0)
        {
            Write(record);
        }
    }

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DateOnly? Day(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    private DailyRecord Read()
    {
        var text = preferences.GetString(Key);
        if (text.Length == 0)
        {
            return new DailyRecord();
        }

        try
        {
            var record = JsonUtility.FromJson<DailyRecord>(text) ?? new DailyRecord();
            record.unsent ??= [];
            return record;
        }
        catch (Exception e)
        {
            Logger.Error("The daily board record could not be read, starting afresh: " + e.Message);
            return new DailyRecord();
        }
    }

    private void Write(DailyRecord record)
    {
        preferences.SetString(Key, JsonUtility.ToJson(record));
        preferences.Save();
    }
}
