namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>One player's record on a board; its rank is given when records are listed.</summary>
public sealed record LeaderboardRecord(string OwnerId, string Username, long Score, long Subscore, string Metadata,
    DateTimeOffset CreateTime, DateTimeOffset UpdateTime, long Rank = 0);

/// <summary>Where boards keep their records and the time of their last reset.</summary>
public interface ILeaderboardStore
{
    LeaderboardRecord? Get(string boardId, string ownerId);

    void Put(string boardId, LeaderboardRecord record);

    /// <summary>Drops every record of the boards whose ids start with <paramref name="prefix"/> and sort before <paramref name="boardId"/>.</summary>
    void DeleteBoardsBefore(string prefix, string boardId);

    /// <summary>The best records after the first <paramref name="offset"/>: highest score, then highest subscore, then the earliest to get there.</summary>
    IReadOnlyList<LeaderboardRecord> Top(string boardId, int limit, int offset = 0);

    /// <summary>The owner's rank in that order (1 first), or null without a record.</summary>
    long? RankOf(string boardId, string ownerId);

    /// <summary>When the current period began: the last reset, or the board's first use.</summary>
    DateTimeOffset? PeriodStart(string boardId);

    /// <summary>Clears the board's records and starts a new period at <paramref name="start"/>, as one change.</summary>
    void StartPeriod(string boardId, DateTimeOffset start);
}

/// <summary>Where rewards for a board's ranks are handed to players; the same key again replaces, never adds.</summary>
public interface IRewardGrants
{
    void Grant(string userId, string key, string rewardJson);
}
