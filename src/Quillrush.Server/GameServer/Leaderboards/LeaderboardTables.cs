/*
 * Keeps the records of many boards in one table and the start of each board's period in another,
 * both keyed by board id. The constructor creates the tables, so later calls can rely on them;
 * each method then opens its own connection and disposes it on return. Statements are built
 * through Command, which binds the board id, and rows come back through FromRow, which depends on
 * the column order in Columns. Top and RankOf state the same ranking in two ways and must change
 * together, or a player's rank would disagree with their place in the list.
 */
using System.Data.Common;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>Leaderboard records and periods in the record database.</summary>
public sealed class LeaderboardTables : ILeaderboardStore
{
    /// <summary>
    /// One script per SQL dialect, with the same tables and column order. COLLATE "C" makes
    /// PostgreSQL compare ids byte by byte, as SQLite does by default, so the owner tie-break and
    /// the board id comparison order alike on both. BIGINT is needed there because its INTEGER has
    /// only 32 bits, too few for millisecond times.
    /// </summary>
    private static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS leaderboard_records (
            board TEXT NOT NULL,
            owner_id TEXT NOT NULL,
            username TEXT NOT NULL,
            score INTEGER NOT NULL,
            subscore INTEGER NOT NULL,
            metadata TEXT NOT NULL,
            create_ms INTEGER NOT NULL,
            update_ms INTEGER NOT NULL,
            PRIMARY KEY (board, owner_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS leaderboard_rank ON leaderboard_records (board, score DESC, subscore DESC, update_ms);
        CREATE TABLE IF NOT EXISTS leaderboard_periods (
            board TEXT PRIMARY KEY,
            start_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        """, """
        CREATE TABLE IF NOT EXISTS leaderboard_records (
            board TEXT COLLATE "C" NOT NULL,
            owner_id TEXT COLLATE "C" NOT NULL,
            username TEXT NOT NULL,
            score BIGINT NOT NULL,
            subscore BIGINT NOT NULL,
            metadata TEXT NOT NULL,
            create_ms BIGINT NOT NULL,
            update_ms BIGINT NOT NULL,
            PRIMARY KEY (board, owner_id)
        );
        CREATE INDEX IF NOT EXISTS leaderboard_rank ON leaderboard_records (board, score DESC, subscore DESC, update_ms);
        CREATE TABLE IF NOT EXISTS leaderboard_periods (
            board TEXT COLLATE "C" PRIMARY KEY,
            start_ms BIGINT NOT NULL
        );
        """);

    /// <summary>
    /// FromRow reads these by position, so a change of order here needs the same change there.
    /// </summary>
    private const string Columns = "owner_id, username, score, subscore, metadata, create_ms, update_ms";

    private readonly RecordDatabase _database;

    public LeaderboardTables(RecordDatabase database)
    {
        _database = database;
        database.CreateTables(Schema);
    }

    public LeaderboardRecord? Get(string boardId, string ownerId)
    {
        using var connection = _database.Open();
        using var select = Command(connection, $"SELECT {Columns} FROM leaderboard_records WHERE board = @b AND owner_id = @o", boardId);
        select.With("@o", ownerId);
        using var reader = select.ExecuteReader();
        return reader.Read() ? FromRow(reader) : null;
    }

    public void Put(string boardId, LeaderboardRecord record)
    {
        using var connection = _database.Open();
        // The insert names no columns, so its values must follow the table's column order. On
        // conflict create_ms is left out of the update: a record first stored at 1000 and put
        // again with 5000 keeps 1000.
        using var upsert = Command(connection, """
            INSERT INTO leaderboard_records VALUES (@b, @o, @u, @s, @ss, @m, @c, @t)
            ON CONFLICT (board, owner_id) DO UPDATE SET username = @u, score = @s, subscore = @ss, metadata = @m, update_ms = @t
            """, boardId);
        upsert.With("@o", record.OwnerId);
        upsert.With("@u", record.Username);
        upsert.With("@s", record.Score);
        upsert.With("@ss", record.Subscore);
        upsert.With("@m", record.Metadata);
        // Times are kept in whole milliseconds, so a record read back can lose the finer part of
        // its times.
        upsert.With("@c", record.CreateTime.ToUnixTimeMilliseconds());
        upsert.With("@t", record.UpdateTime.ToUnixTimeMilliseconds());
        upsert.ExecuteNonQuery();
    }

    public void DeleteBoardsBefore(string prefix, string boardId)
    {
        using var connection = _database.Open();
        using var delete = Command(connection, "DELETE FROM leaderboard_records WHERE substr(board, 1, length(@p)) = @p AND board < @b", boardId);
        delete.With("@p", prefix);
        delete.ExecuteNonQuery();
    }

    public IReadOnlyList<LeaderboardRecord> Top(string boardId, int limit, int offset = 0)
    {
        using var connection = _database.Open();
        // The owner id comes last to make the order total; without it, records tied on score,
        // subscore and time could repeat or go missing between pages.
        using var select = Command(connection,
            $"SELECT {Columns} FROM leaderboard_records WHERE board = @b ORDER BY score DESC, subscore DESC, update_ms, owner_id LIMIT @limit OFFSET @offset",
            boardId);
        select.With("@limit", limit);
        select.With("@offset", offset);
        using var reader = select.ExecuteReader();
        var records = new List<LeaderboardRecord>();
        while (reader.Read())
        {
            records.Add(FromRow(reader));
        }

        return records;
    }

    public long? RankOf(string boardId, string ownerId)
    {
        using var connection = _database.Open();
        // Counts the records that stand ahead and adds one. With scores 50, 40 and 40, the later
        // of the two 40s at equal subscore has two ahead and gets rank 3. An owner without a
        // record yields no outer row, so the scalar is not a long and the result is null.
        using var select = Command(connection, """
            SELECT 1 + (SELECT COUNT(*) FROM leaderboard_records o WHERE o.board = r.board AND (o.score > r.score
                OR (o.score = r.score AND (o.subscore > r.subscore
                OR (o.subscore = r.subscore AND (o.update_ms < r.update_ms OR (o.update_ms = r.update_ms AND o.owner_id < r.owner_id)))))))
            FROM leaderboard_records r WHERE r.board = @b AND r.owner_id = @o
            """, boardId);
        select.With("@o", ownerId);
        return select.ExecuteScalar() is long rank ? rank : null;
    }

    public DateTimeOffset? PeriodStart(string boardId)
    {
        using var connection = _database.Open();
        using var select = Command(connection, "SELECT start_ms FROM leaderboard_periods WHERE board = @b", boardId);
        // Null means no period was ever started, which ServerLeaderboard answers by starting one
        // without giving rewards.
        return select.ExecuteScalar() is long ms ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : null;
    }

    public void StartPeriod(string boardId, DateTimeOffset start)
    {
        using var connection = _database.Open();
        // Both changes commit together or roll back on dispose. A new start saved without the
        // clearing would carry old scores into the new period.
        using var transaction = connection.BeginTransaction();
        using (var clear = Command(connection, "DELETE FROM leaderboard_records WHERE board = @b", boardId))
        {
            clear.ExecuteNonQuery();
        }

        using (var period = Command(connection, "INSERT INTO leaderboard_periods VALUES (@b, @s) ON CONFLICT (board) DO UPDATE SET start_ms = @s", boardId))
        {
            period.With("@s", start.ToUnixTimeMilliseconds());
            period.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private static DbCommand Command(DbConnection connection, string sql, string boardId)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.With("@b", boardId);
        return command;
    }

    /// <summary>
    /// Leaves Rank at its default 0, since the rank is not stored; ServerLeaderboard fills it in
    /// for listings.
    /// </summary>
    private static LeaderboardRecord FromRow(DbDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5)), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)));
}
