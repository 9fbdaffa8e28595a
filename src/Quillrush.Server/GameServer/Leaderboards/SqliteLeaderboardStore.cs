/*
 * Keeps leaderboard records and the start of each board's current period in two SQLite tables,
 * which the constructor creates before any other call can use them. Each operation opens its own
 * connection and disposes it on return, so the only state held in memory is the database handle.
 * Put writes one row per board and owner, and Top and RankOf read those rows under the same
 * ordering, so a list position and a rank agree. StartPeriod empties a board as it records the new
 * start, so final standings must be read before it is called.
 */
using Microsoft.Data.Sqlite;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>Leaderboard records and periods in the backend's SQLite file.</summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// IF NOT EXISTS lets this run at each construction, but it also means that editing a column
    /// here does not alter a table that already exists. In a WITHOUT ROWID table the index entries
    /// also carry the primary key, so leaderboard_rank ends in owner_id and matches the full
    /// ordering used by Top.
    /// </summary>
    private const string Schema = """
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
        """;

    /// <summary>
    /// FromRow reads these by position, so the order here and the ordinals there must change
    /// together.
    /// </summary>
    private const string Columns = "owner_id, username, score, subscore, metadata, create_ms, update_ms";

    private readonly SqliteDatabase _database;

    public SqliteLeaderboardStore(SqliteDatabase database)
    {
        _database = database;
        using var connection = database.Open();
        using var create = connection.CreateCommand();
        create.CommandText = Schema;
        create.ExecuteNonQuery();
    }

    public LeaderboardRecord? Get(string boardId, string ownerId)
    {
        using var connection = _database.Open();
        using var select = Command(connection, $"SELECT {Columns} FROM leaderboard_records WHERE board = $b AND owner_id = $o", boardId);
        select.Parameters.AddWithValue("$o", ownerId);
        using var reader = select.ExecuteReader();
        return reader.Read() ? FromRow(reader) : null;
    }

    public void Put(string boardId, LeaderboardRecord record)
    {
        using var connection = _database.Open();
        // The insert names no columns, so its values follow the table's column order. On conflict
        // create_ms is left out of the update: an existing row keeps its first creation time,
        // whatever the record carries.
        using var upsert = Command(connection, """
            INSERT INTO leaderboard_records VALUES ($b, $o, $u, $s, $ss, $m, $c, $t)
            ON CONFLICT (board, owner_id) DO UPDATE SET username = $u, score = $s, subscore = $ss, metadata = $m, update_ms = $t
            """, boardId);
        upsert.Parameters.AddWithValue("$o", record.OwnerId);
        upsert.Parameters.AddWithValue("$u", record.Username);
        upsert.Parameters.AddWithValue("$s", record.Score);
        upsert.Parameters.AddWithValue("$ss", record.Subscore);
        upsert.Parameters.AddWithValue("$m", record.Metadata);
        upsert.Parameters.AddWithValue("$c", record.CreateTime.ToUnixTimeMilliseconds());
        upsert.Parameters.AddWithValue("$t", record.UpdateTime.ToUnixTimeMilliseconds());
        upsert.ExecuteNonQuery();
    }

    public void DeleteBoardsBefore(string prefix, string boardId)
    {
        using var connection = _database.Open();
        // Comparing with substr takes the prefix literally and case-sensitively, where LIKE would
        // treat % and _ as wildcards. Ids compare as text, so numbers in them need a fixed width:
        // "d:09" sorts before "d:10", but "d:9" does not. The board named by $b itself is kept.
        using var delete = Command(connection, "DELETE FROM leaderboard_records WHERE substr(board, 1, length($p)) = $p AND board < $b", boardId);
        delete.Parameters.AddWithValue("$p", prefix);
        delete.ExecuteNonQuery();
    }

    public IReadOnlyList<LeaderboardRecord> Top(string boardId, int limit, int offset = 0)
    {
        using var connection = _database.Open();
        // The earlier update wins a tie on score and subscore, and owner_id settles the rest, so
        // pages stay in a fixed order while the rows are unchanged.
        using var select = Command(connection,
            $"SELECT {Columns} FROM leaderboard_records WHERE board = $b ORDER BY score DESC, subscore DESC, update_ms, owner_id LIMIT $limit OFFSET $offset",
            boardId);
        select.Parameters.AddWithValue("$limit", limit);
        select.Parameters.AddWithValue("$offset", offset);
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
        // The rank is one plus the number of rows ahead under Top's ordering. With score and
        // subscore pairs 90/5, 90/3 and 80/9, the last has two rows ahead and ranks 3. An owner
        // without a record yields no outer row, hence null.
        using var select = Command(connection, """
            SELECT 1 + (SELECT COUNT(*) FROM leaderboard_records o WHERE o.board = r.board AND (o.score > r.score
                OR (o.score = r.score AND (o.subscore > r.subscore
                OR (o.subscore = r.subscore AND (o.update_ms < r.update_ms OR (o.update_ms = r.update_ms AND o.owner_id < r.owner_id)))))))
            FROM leaderboard_records r WHERE r.board = $b AND r.owner_id = $o
            """, boardId);
        select.Parameters.AddWithValue("$o", ownerId);
        return select.ExecuteScalar() is long rank ? rank : null;
    }

    public DateTimeOffset? PeriodStart(string boardId)
    {
        using var connection = _database.Open();
        using var select = Command(connection, "SELECT start_ms FROM leaderboard_periods WHERE board = $b", boardId);
        return select.ExecuteScalar() is long ms ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : null;
    }

    public void StartPeriod(string boardId, DateTimeOffset start)
    {
        using var connection = _database.Open();
        // Clearing the records and storing the start succeed or fail together; leaving before
        // Commit rolls both back. The commands are created after this line because CreateCommand
        // takes on the connection's current transaction.
        using var transaction = connection.BeginTransaction();
        using (var clear = Command(connection, "DELETE FROM leaderboard_records WHERE board = $b", boardId))
        {
            clear.ExecuteNonQuery();
        }

        using (var period = Command(connection, "INSERT INTO leaderboard_periods VALUES ($b, $s) ON CONFLICT (board) DO UPDATE SET start_ms = $s", boardId))
        {
            period.Parameters.AddWithValue("$s", start.ToUnixTimeMilliseconds());
            period.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, string boardId)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$b", boardId);
        return command;
    }

    /// <summary>
    /// Times are stored in whole milliseconds and come back with a zero UTC offset.
    /// </summary>
    private static LeaderboardRecord FromRow(SqliteDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5)), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)));
}
