using System.Globalization;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Services.Firebase;

namespace Quillrush.Services;

/// <summary>Told the outcome of every board fetch; the board is absent when the fetch failed.</summary>
public delegate void LeaderBoardFetchCompletion(bool isSuccessful, string leaderBoardId, LeaderBoard? leaderBoard);

/// <summary>
/// The story games' leaderboards in the realtime database, a short-lived cache of fetched boards in a
/// local file, and the count of all players, which estimates a rank below the listed entries.
/// </summary>
public sealed class LeaderBoardService : IDisposable
{
    public const string LeaderBoardServiceDataDirectory = "leaderboardServiceData";
    public const string LeaderBoardServiceDataFileName = "data";
    public const int LeaderBoardCoolDownTimeInSeconds = 60;
    public const int LeaderBoardEntryAmountPerFetch = 10;
    public const string TotalUserCountPath = "userCount/totalUserCount";

    private readonly ILeaderBoardDatabase _database;
    private readonly FileStore _localDatabase;
    private readonly TimeProvider _time;
    private readonly Func<UserData?> _player;
    private IDisposable? _counterListener;
    private DBStruct<LeaderBoardServiceData> _data;
    private int _totalUserCount = 1;

    /// <summary>The game's service; it follows the player count once signed in (the database refuses strangers).</summary>
    public LeaderBoardService(FirebaseApp app)
        : this(new FirebaseLeaderBoardDatabase(app.Database), new FileStore(), TimeProvider.System, () => CommonData.currentUser?.data)
    {
        if (app.Auth.CurrentUser != null)
        {
            StartTotalUserCountListener();
        }
    }

    public LeaderBoardService(ILeaderBoardDatabase database, FileStore localDatabase, TimeProvider time, Func<UserData?> player)
    {
        _database = database;
        _localDatabase = localDatabase;
        _time = time;
        _player = player;
        _data = NewCache(new LeaderBoardServiceData());
        _localDatabase.CompletionHandler = OnCacheLoaded;
        // A first run has no cache yet: that is an empty cache, not a failed read.
        var cacheFile = LeaderBoardServiceDataDirectory + "/" + LeaderBoardServiceDataFileName;
        if (_localDatabase.Exists(cacheFile))
        {
            _ = _localDatabase.Fetch(cacheFile);
        }
    }

    public LeaderBoardFetchCompletion? LeaderBoardFetchCompletionHandler { get; set; }

    public int TotalUserCount => _totalUserCount;

    public LeaderBoardServiceData Data => _data.data;

    public void Dispose() => _counterListener?.Dispose();

    /// <summary>Follows the player count; a second call while following changes nothing.</summary>
    public void StartTotalUserCountListener() => _counterListener ??= _database.Follow(TotalUserCountPath, change =>
    {
        if (change.Error != null)
        {
            Logger.Error(change.Error);
            return;
        }

        _totalUserCount = int.TryParse(change.Json, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count) ? count : 1;
    });

    /// <summary>Counts one more player; a transaction, so players starting at once are all counted.</summary>
    public void IncrementTotalUserCount() => _ = IncrementAsync();

    /// <summary>One more than the stored count (1 when there is none); a count that is not a whole number is left alone.</summary>
    public static TransactionResult NextCount(string? current)
    {
        if (current is null)
        {
            return TransactionResult.Success("1");
        }

        if (!long.TryParse(current, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count) || count == long.MaxValue)
        {
            Logger.Error("TOTAL USER INCREMENT FAILURE: " + $"the counter holds {Shorten(current)}, not a whole number");
            return TransactionResult.Abort();
        }

        return TransactionResult.Success((count + 1).ToString(CultureInfo.InvariantCulture));
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private async Task IncrementAsync()
    {
        try
        {
            var outcome = await _database.RunTransactionAsync(TotalUserCountPath, NextCount);
            Logger.Debug("Total user count updated: " + outcome);
        }
        catch (Exception e)
        {
            Logger.Error("Could not count the new player: " + e.Message);
        }
    }

    /// <summary>The player's entry of a board: cached, read from the database, or a new one at 0 for the player's own.</summary>
    public async Task<LeaderBoardEntry?> GetLeaderBoardEntry(string leaderBoardId, string userId, bool save)
    {
        try
        {
            if (Data.localUserLeaderBoardEntries.TryGetValue(leaderBoardId, out var cached))
            {
                return cached;
            }

            var json = await _database.ReadAsync(EntryPath(leaderBoardId, userId));
            LeaderBoardEntry entry;
            if (json is null)
            {
                var player = _player();
                if (player == null || userId != player.id)
                {
                    return null;
                }

                entry = new LeaderBoardEntry { score = 0, userId = player.id, displayName = player.name, avatarId = player.avatarId };
            }
            else
            {
                entry = JsonUtility.FromJson<LeaderBoardEntry>(json);
            }

            Data.localUserLeaderBoardEntries[leaderBoardId] = entry;
            if (save)
            {
                _data.SaveData();
            }

            return entry;
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            return null;
        }
    }

    /// <summary>Adds a won battle's score to the player's total of that game, in the database and in the cached board.</summary>
    public async Task IncrementScore(string leaderBoardId, string userId, int score)
    {
        try
        {
            var entry = await GetLeaderBoardEntry(leaderBoardId, userId, true)
                ?? throw new InvalidOperationException("the player has no entry to add to");
            // The player's own entry shows the profile's current name and avatar, renamed or not.
            var player = _player();
            var isOwn = player != null && entry.userId == player.id;
            var updated = new LeaderBoardEntry
            {
                score = checked(entry.score + score),
                userId = entry.userId,
                displayName = isOwn ? player!.name : entry.displayName,
                avatarId = isOwn ? player!.avatarId : entry.avatarId,
            };

            // The cache takes the new total only once the database has it, so a refused write changes nothing.
            await _database.WriteAsync(EntryPath(leaderBoardId, userId), JsonUtility.ToJson(updated));
            Data.localUserLeaderBoardEntries[leaderBoardId] = updated;
            Logger.Debug($"Leader board {leaderBoardId}: {score} added, total {updated.score}");
            if (Data.leaderBoards.TryGetValue(leaderBoardId, out var board))
            {
                var rank = GetRank(board, updated);
                var listed = board.entries.FindIndex(e => e.userId == updated.userId);
                if (listed >= 0)
                {
                    // Re-placed by its new total, so the rows' numbers stay ranks.
                    board.entries.RemoveAt(listed);
                    InsertByScore(board.entries, updated);
                }
                else if (rank <= LeaderBoardEntryAmountPerFetch)
                {
                    InsertByScore(board.entries, updated);
                }

                Data.leaderBoardTopEntries[leaderBoardId] = board.entries;
            }

            _data.SaveData();
        }
        catch (Exception e)
        {
            Logger.Error("Error saving score for leader board: " + leaderBoardId + " ERROR: " + e.Message);
        }
    }

    /// <summary>Fetches a board's ten best (the cached board within the cool-down) and tells the handler.</summary>
    public async Task FetchLeaderBoardAsync(string leaderBoardId)
    {
        try
        {
            if (Data.lastFetchTimeForLeaderBoards.TryGetValue(leaderBoardId, out var fetchedAt)
                && Math.Max(0, Now - fetchedAt) <= LeaderBoardCoolDownTimeInSeconds)
            {
                Logger.Debug("LeaderBoard: " + leaderBoardId + " is cooling down, returning cached leader board");
                if (Data.leaderBoards.TryGetValue(leaderBoardId, out var cached))
                {
                    Report(true, leaderBoardId, cached);
                }

                return;
            }

            var children = await _database.ReadHighestAsync(EntriesPath(leaderBoardId), "score", LeaderBoardEntryAmountPerFetch);
            if (children is null)
            {
                Report(false, leaderBoardId, null);
                return;
            }

            var board = new LeaderBoard
            {
                id = leaderBoardId,
                entries = children.Select(JsonUtility.FromJson<LeaderBoardEntry>).OrderByDescending(e => e.score).ToList(),
            };
            var player = _player();
            var own = player == null ? null : await GetLeaderBoardEntry(leaderBoardId, player.id, false);
            // A player who has not won this game yet holds a total of 0 only locally: it is not on the board.
            if (own is { score: > 0 } && !board.entries.Contains(own) && GetRank(board, own) <= LeaderBoardEntryAmountPerFetch)
            {
                InsertByScore(board.entries, own);
            }

            Data.leaderBoards[leaderBoardId] = board;
            Data.leaderBoardTopEntries[leaderBoardId] = board.entries;
            Data.lastFetchTimeForLeaderBoards[leaderBoardId] = Now;
            _data.SaveData();
            Report(true, leaderBoardId, board);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            Report(false, leaderBoardId, null);
        }
    }

    /// <summary>
    /// The entry's rank: exact within the listed entries (after every entry of an equal or higher score),
    /// below them estimated as if the other players' totals spread evenly from the lowest listed score down to 0.
    /// </summary>
    public long GetRank(LeaderBoard leaderBoard, LeaderBoardEntry leaderBoardEntry)
    {
        var scores = leaderBoard.entries.Select(e => e.score).OrderByDescending(s => s).ToList();
        if (scores.Count == 0)
        {
            return 1;
        }

        var lower = scores.FindIndex(s => s < leaderBoardEntry.score);
        if (lower >= 0)
        {
            return lower + 1;
        }

        long listed = scores.Count;
        long last = scores[^1];
        long unlisted = Math.Max(0, _totalUserCount - listed);
        if (last <= 0)
        {
            // Every unlisted player is at the lowest score or above it: an entry below it ranks last.
            return listed + (leaderBoardEntry.score < last ? unlisted : 0);
        }

        return listed + (unlisted / last * (last - leaderBoardEntry.score));
    }

    private static void InsertByScore(List<LeaderBoardEntry> entries, LeaderBoardEntry entry)
    {
        var lower = entries.FindIndex(e => e.score < entry.score);
        entries.Insert(lower < 0 ? entries.Count : lower, entry);
    }

    private static string EntriesPath(string leaderBoardId) => "leaderboards/saga/" + leaderBoardId + "/entries";

    private static string EntryPath(string leaderBoardId, string userId) => EntriesPath(leaderBoardId) + "/" + userId;

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    private void Report(bool isSuccessful, string leaderBoardId, LeaderBoard? board) =>
        LeaderBoardFetchCompletionHandler?.Invoke(isSuccessful, leaderBoardId, board);

    private DBStruct<LeaderBoardServiceData> NewCache(LeaderBoardServiceData record)
    {
        var cache = new DBStruct<LeaderBoardServiceData>(LeaderBoardServiceDataDirectory, LeaderBoardServiceDataFileName, _localDatabase);
        cache.Initialize(record, false);
        return cache;
    }

    /// <summary>A missing or unreadable cache file is an empty cache; boards fetched before it was read are kept.</summary>
    private void OnCacheLoaded(bool isSuccess, string? json)
    {
        if (!isSuccess || json is null)
        {
            return;
        }

        try
        {
            var loaded = JsonUtility.FromJson<LeaderBoardServiceData>(json);
            var current = Data;
            current.AddMissingFrom(loaded);
            _data = NewCache(current);
        }
        catch (Exception e)
        {
            Logger.Error("The leaderboard cache could not be read, starting empty: " + e.Message);
        }
    }
}
