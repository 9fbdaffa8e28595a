using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Social;

/// <summary>When each player's last socket closed.</summary>
public interface ILastSeenStore
{
    void Seen(string userId, DateTimeOffset time);

    DateTimeOffset? LastSeen(string userId);
}

public sealed class SqliteLastSeenStore : ILastSeenStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS last_seen (
            user_id TEXT PRIMARY KEY NOT NULL,
            seen_ms INTEGER NOT NULL
        );
        """;

    private readonly SqliteDatabase _database;

    public SqliteLastSeenStore(SqliteDatabase database)
    {
        _database = database;
        GameServerSchema.Create(database, Schema);
    }

    public void Seen(string userId, DateTimeOffset time)
    {
        using var connection = _database.Open();
        using var upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO last_seen VALUES ($u, $t) ON CONFLICT (user_id) DO UPDATE SET seen_ms = $t";
        upsert.Parameters.AddWithValue("$u", userId);
        upsert.Parameters.AddWithValue("$t", time.ToUnixTimeMilliseconds());
        upsert.ExecuteNonQuery();
    }

    public DateTimeOffset? LastSeen(string userId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT seen_ms FROM last_seen WHERE user_id = $u";
        select.Parameters.AddWithValue("$u", userId);
        return select.ExecuteScalar() is long ms ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : null;
    }
}
