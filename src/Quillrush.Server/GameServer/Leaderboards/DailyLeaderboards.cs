using System.Collections.Concurrent;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Battle;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>
/// One board a UTC day for the day's shared letters, kept for <see cref="KeptDays"/> days (today and the days
/// before it), so a round played offline still counts when it arrives later. A player submits once a day, and
/// only what the day's letters can give: no more words than a trace can spell on them, no more points than
/// those words are worth together.
/// </summary>
public sealed class DailyLeaderboards(WordLists words, ILeaderboardStore store, TimeProvider time)
{
    public const int KeptDays = 7;

    private readonly ConcurrentDictionary<DateOnly, ServerLeaderboard> _boards = new();
    private DateOnly _prunedBefore;

    /// <summary>The board a daily id names while the day is kept; none for other ids, older days and days to come.</summary>
    public ServerLeaderboard? Find(string id)
    {
        if (DailyBoard.DayOf(id) is not { } day)
        {
            return null;
        }

        var today = DailyBoard.Today(time);
        var oldest = today.AddDays(1 - KeptDays);
        if (day > today || day < oldest)
        {
            return null;
        }

        if (_prunedBefore != oldest)
        {
            // Once a day: the days that dropped out of the week go with their records.
            store.DeleteBoardsBefore(DailyBoard.LeaderboardPrefix, DailyBoard.LeaderboardId(oldest));
            foreach (var gone in _boards.Keys.Where(d => d < oldest))
            {
                _boards.TryRemove(gone, out _);
            }

            _prunedBefore = oldest;
        }

        return _boards.GetOrAdd(day, New);
    }

    private ServerLeaderboard New(DateOnly day)
    {
        var traceable = DailyBoard.TraceableWords(DailyBoard.Deal(day, words.BoardWords), words.Contains);
        var most = traceable.Count;
        var best = traceable.Sum(WordScoring.Score);
        var definition = new LeaderboardDefinition(DailyBoard.LeaderboardId(day), LeaderboardOperator.Best, 0, best, null);
        return new ServerLeaderboard(definition, store, RankRewards.None, NoGrants.Instance, time)
        {
            Admission = (existing, _, wordCount) =>
                existing is not null ? "The daily board has already been played today."
                : wordCount < 0 || wordCount > most ? $"The daily board holds {most} words."
                : null,
        };
    }

    private sealed class NoGrants : IRewardGrants
    {
        public static readonly NoGrants Instance = new();

        public void Grant(string userId, string key, string rewardJson)
        {
        }
    }
}
