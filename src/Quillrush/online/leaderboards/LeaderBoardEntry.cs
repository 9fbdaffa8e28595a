namespace Quillrush.Model;

/// <summary>A player's total in one story game's leaderboard; the same player is the same entry.</summary>
public sealed class LeaderBoardEntry : IEquatable<LeaderBoardEntry>
{
    public int score;
    public string userId = string.Empty;
    public string displayName = string.Empty;
    public int avatarId;

    public bool Equals(LeaderBoardEntry? other) => other is not null && other.userId == userId;

    public override bool Equals(object? obj) => Equals(obj as LeaderBoardEntry);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(userId);
}

/// <summary>A fetched leaderboard: its id and its entries, best first.</summary>
public sealed class LeaderBoard
{
    public string name = string.Empty;
    public string id = string.Empty;
    public List<LeaderBoardEntry> entries = [];
}

/// <summary>The fetched boards kept on disk, each map keyed by board id.</summary>
public sealed class LeaderBoardServiceData
{
    public Dictionary<string, List<LeaderBoardEntry>> leaderBoardTopEntries = [];
    public Dictionary<string, LeaderBoardEntry> localUserLeaderBoardEntries = [];
    public Dictionary<string, long> lastFetchTimeForLeaderBoards = [];
    public Dictionary<string, LeaderBoard> leaderBoards = [];

    /// <summary>Takes the loaded record's keys that this one does not hold yet: what changed since start is newer.</summary>
    public void AddMissingFrom(LeaderBoardServiceData loaded)
    {
        AddMissing(leaderBoardTopEntries, loaded.leaderBoardTopEntries);
        AddMissing(localUserLeaderBoardEntries, loaded.localUserLeaderBoardEntries);
        AddMissing(lastFetchTimeForLeaderBoards, loaded.lastFetchTimeForLeaderBoards);
        AddMissing(leaderBoards, loaded.leaderBoards);
    }

    private static void AddMissing<T>(Dictionary<string, T> into, Dictionary<string, T>? from)
    {
        foreach (var (key, value) in from ?? [])
        {
            into.TryAdd(key, value);
        }
    }
}
