/*
 * Keeps, for each player, the time given in the latest Seen call as one database row that the next
 * call overwrites. The constructor creates the table, so reads and writes can follow at once, each
 * on its own connection. PlayerCards reads the value for friends who are offline and shows the
 * Unix epoch when there is none.
 */
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Social;

/// <summary>When each player's last socket closed.</summary>
public interface ILastSeenStore
{
    void Seen(string userId, DateTimeOffset time);

    DateTimeOffset? LastSeen(string userId);
}

public sealed class LastSeenTable : ILastSeenStore
{
    /// <summary>
    /// The first script is in SQLite's dialect, the second in PostgreSQL's, where BIGINT is needed
    /// because millisecond times overflow a 32-bit INTEGER.
    /// </summary>
    private static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS last_seen (
            user_id TEXT PRIMARY KEY NOT NULL,
            seen_ms INTEGER NOT NULL
        );
        """, """
        CREATE TABLE IF NOT EXISTS last_seen (
            user_id TEXT COLLATE "C" PRIMARY KEY,
            seen_ms BIGINT NOT NULL
        );
        """);

    private readonly RecordDatabase _database;

    public LastSeenTable(RecordDatabase database)
    {
        _database = database;
        database.CreateTables(Schema);
    }

    public void Seen(string userId, DateTimeOffset time)
    {
        using var connection = _database.Open();
        using var upsert = connection.CreateCommand();
        // The newest call wins even if its time is earlier than the stored one.
        upsert.CommandText = "INSERT INTO last_seen VALUES (@u, @t) ON CONFLICT (user_id) DO UPDATE SET seen_ms = @t";
        upsert.With("@u", userId);
        upsert.With("@t", time.ToUnixTimeMilliseconds());
        upsert.ExecuteNonQuery();
    }

    public DateTimeOffset? LastSeen(string userId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT seen_ms FROM last_seen WHERE user_id = @u";
        select.With("@u", userId);
        // No row gives null, which fails the pattern; so would a 32-bit column, hence the 64-bit
        // type in both schemas.
        return select.ExecuteScalar() is long ms ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : null;
    }
}
