/*
 * Stores only who has entered the ratings board, with their metadata and times; name and rating
 * are joined in from game_accounts at each read, so a changed rating shows without a write here.
 * It serves a single board, so the board id passed to its methods is ignored. Get and Top share
 * the Select text and the Read mapping, while RankOf repeats Top's order as a count and must be
 * kept in step with it.
 */
using System.Data.Common;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>
/// The ratings board's records: the score is always the rating the server keeps (so it follows every battle and
/// season end at once), ranked highest first; a player's write only enters them and keeps the metadata shown
/// (name, avatar). It never resets.
/// </summary>
public sealed class RatingBoardStore : ILeaderboardStore
{
    /// <summary>
    /// There is no score column, as the rating lives with the account. COLLATE "C" gives PostgreSQL
    /// the byte order SQLite uses, so ties on user_id fall the same way on both.
    /// </summary>
    private static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS rating_entries (
            user_id TEXT PRIMARY KEY NOT NULL,
            metadata TEXT NOT NULL,
            create_ms INTEGER NOT NULL,
            update_ms INTEGER NOT NULL
        );
        """, """
        CREATE TABLE IF NOT EXISTS rating_entries (
            user_id TEXT COLLATE "C" PRIMARY KEY,
            metadata TEXT NOT NULL,
            create_ms BIGINT NOT NULL,
            update_ms BIGINT NOT NULL
        );
        """);

    /// <summary>
    /// Read takes these columns by position. The inner join leaves out an entry whose account row
    /// does not exist.
    /// </summary>
    private const string Select = """
        SELECT e.user_id, a.username, a.rating, e.metadata, e.create_ms, e.update_ms
        FROM rating_entries e JOIN game_accounts a ON a.user_id = e.user_id
        """;

    private readonly RecordDatabase _database;

    public RatingBoardStore(RecordDatabase database, GameAccounts accounts)
    {
        _ = accounts; // its table must exist before the join reads it
        _database = database;
        database.CreateTables(Schema);
    }

    public LeaderboardRecord? Get(string boardId, string ownerId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = Select + " WHERE e.user_id = @uid";
        select.With("@uid", ownerId);
        return Read(select).FirstOrDefault();
    }

    /// <summary>Enters the owner or updates its metadata; the score written is not the board's to take.</summary>
    public void Put(string boardId, LeaderboardRecord record)
    {
        using var connection = _database.Open();
        using var upsert = connection.CreateCommand();
        // Here excluded is the row the insert tried to add. create_ms is not updated, so a player
        // who entered at 1000 and writes again at 5000 still ranks by 1000 among equal ratings.
        upsert.CommandText = """
            INSERT INTO rating_entries (user_id, metadata, create_ms, update_ms) VALUES (@uid, @meta, @created, @updated)
            ON CONFLICT (user_id) DO UPDATE SET metadata = excluded.metadata, update_ms = excluded.update_ms
            """;
        upsert.With("@uid", record.OwnerId);
        upsert.With("@meta", record.Metadata);
        upsert.With("@created", record.CreateTime.ToUnixTimeMilliseconds());
        upsert.With("@updated", record.UpdateTime.ToUnixTimeMilliseconds());
        // The record's score, subscore and username are dropped. ServerLeaderboard.Submit reads
        // the entry back after this call, so its answer carries the account's rating instead of
        // the number sent.
        upsert.ExecuteNonQuery();
    }

    public IReadOnlyList<LeaderboardRecord> Top(string boardId, int limit, int offset = 0)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        // Ties go to the earliest entry, not the latest update, so new metadata never moves a
        // player. The user id makes the order total, which paging needs.
        select.CommandText = Select + " ORDER BY a.rating DESC, e.create_ms, e.user_id LIMIT @limit OFFSET @offset";
        select.With("@limit", limit);
        select.With("@offset", offset);
        return Read(select);
    }

    public long? RankOf(string boardId, string ownerId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        // One plus the entries ahead: with ratings 1600, 1500 and 1500, the later entrant at 1500
        // has two ahead and ranks 3. Ratings are compared unrounded, so two players who both show
        // 1500 can still be ranked by the fraction. No entry gives null.
        select.CommandText = """
            SELECT 1 + (SELECT COUNT(*) FROM rating_entries e2 JOIN game_accounts a2 ON a2.user_id = e2.user_id
                        WHERE a2.rating > a.rating OR (a2.rating = a.rating AND (e2.create_ms < e.create_ms
                              OR (e2.create_ms = e.create_ms AND e2.user_id < e.user_id))))
            FROM rating_entries e JOIN game_accounts a ON a.user_id = e.user_id WHERE e.user_id = @uid
            """;
        select.With("@uid", ownerId);
        return select.ExecuteScalar() is long rank ? rank : null;
    }

    /// <summary>
    /// Suits only a board without a schedule, for which ServerLeaderboard returns before asking.
    /// With one, each look would find no period and no reset would ever fall due.
    /// </summary>
    public DateTimeOffset? PeriodStart(string boardId) => null;

    public void StartPeriod(string boardId, DateTimeOffset start)
    {
    }

    // The ratings board is one board that never ends: there are no dated boards to drop.
    public void DeleteBoardsBefore(string prefix, string boardId)
    {
    }

    /// <summary>
    /// Reads all rows into a list before returning, because the caller's connection closes right
    /// after.
    /// </summary>
    private static List<LeaderboardRecord> Read(DbCommand select)
    {
        using var reader = select.ExecuteReader();
        var records = new List<LeaderboardRecord>();
        while (reader.Read())
        {
            // The rating is a double and the record holds a long; Math.Round takes halves to the
            // even number, so 1500.5 becomes 1500 and 1501.5 becomes 1502. Subscore is fixed at 0,
            // as this board breaks ties by entry time.
            records.Add(new LeaderboardRecord(reader.GetString(0), reader.GetString(1), (long)Math.Round(reader.GetDouble(2)), 0,
                reader.GetString(3), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5))));
        }

        return records;
    }
}
