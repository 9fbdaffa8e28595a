/*
 * Keeps small per-user text values in one SQLite table, keyed by collection, owner and key. Each
 * public operation opens its own connection and disposes it, so the database is the only state
 * that calls share. Access rules are enforced here, partly in C# and partly in the SQL conditions,
 * and rest on the user ids that callers pass in. Writing reads the old row first, inside a
 * transaction, whereas listing and deleting each do their work in a single statement. Both row
 * reads go through one mapping that depends on column order.
 */
using System.Security.Cryptography;
using System.Text;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Storage;

/// <summary>A stored object as the game-server protocol describes it.</summary>
public sealed record StorageObject(string Collection, string Key, string UserId, string Value, string Version, int PermissionRead,
    int PermissionWrite, DateTimeOffset CreateTime, DateTimeOffset UpdateTime);

/// <summary>
/// Per-user storage objects. Owners read and write their own; others read only objects marked public
/// read (2); an object with write permission 0 can be changed by the server only.
/// </summary>
public sealed class StorageObjects
{
    public const int MaxListLimit = 100;

    /// <summary>
    /// The primary key puts the owner before the key, and WITHOUT ROWID stores rows in that order,
    /// so listing one owner's collection is a range scan already sorted by key. IF NOT EXISTS
    /// leaves an existing table as it is, so a column change here does not reach older databases.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS game_storage (
            collection TEXT NOT NULL,
            key TEXT NOT NULL,
            user_id TEXT NOT NULL,
            value TEXT NOT NULL,
            version TEXT NOT NULL,
            permission_read INTEGER NOT NULL,
            permission_write INTEGER NOT NULL,
            create_ms INTEGER NOT NULL,
            update_ms INTEGER NOT NULL,
            PRIMARY KEY (collection, user_id, key)
        ) WITHOUT ROWID;
        """;

    private readonly SqliteDatabase _database;
    private readonly TimeProvider _time;

    public StorageObjects(SqliteDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        // Runs in the constructor so that the table exists before any method can query it.
        GameServerSchema.Create(database, Schema);
    }

    /// <summary>Writes an object; false when the existing object is not writable by a client and <paramref name="byServer"/> is not set.</summary>
    public StorageObject? Write(string userId, string collection, string key, string value, int permissionRead, int permissionWrite, bool byServer = false)
    {
        using var connection = _database.Open();
        // The permission check and the upsert share this transaction, so no other writer can
        // change the row's permission between them.
        using var transaction = connection.BeginTransaction();
        var existing = Read(connection, collection, key, userId);
        // The stored permission decides, not the one passed in. A client may therefore create an
        // object with write permission 0 and be refused from its next write on. Returning here
        // disposes the transaction uncommitted, and the caller gets null.
        if (existing is { PermissionWrite: 0 } && !byServer)
        {
            return null;
        }

        var now = _time.GetUtcNow();
        // The version is derived from the value alone: SHA-256 gives 64 hex digits and the first
        // 32 are kept. Writing the same value again keeps the version, even if the permissions
        // change.
        var version = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)))[..32];
        using (var upsert = connection.CreateCommand())
        {
            // VALUES is positional and must follow the table's column order. A new row gets the
            // same time twice; on conflict create_ms is absent from SET, so the first creation
            // time survives.
            upsert.CommandText = """
                INSERT INTO game_storage VALUES ($c, $k, $u, $v, $ver, $pr, $pw, $now, $now)
                ON CONFLICT (collection, user_id, key) DO UPDATE SET value = $v, version = $ver, permission_read = $pr,
                    permission_write = $pw, update_ms = $now
                """;
            upsert.Parameters.AddWithValue("$c", collection);
            upsert.Parameters.AddWithValue("$k", key);
            upsert.Parameters.AddWithValue("$u", userId);
            upsert.Parameters.AddWithValue("$v", value);
            upsert.Parameters.AddWithValue("$ver", version);
            upsert.Parameters.AddWithValue("$pr", permissionRead);
            upsert.Parameters.AddWithValue("$pw", permissionWrite);
            upsert.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
        return new StorageObject(collection, key, userId, value, version, permissionRead, permissionWrite,
            existing?.CreateTime ?? now, now);
    }

    /// <summary>The owner's objects of a collection that the caller may read, by key, after the cursor key.</summary>
    public List<StorageObject> List(string callerId, string collection, string ownerId, int limit, string? afterKey)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        // Owners see all their rows, other callers only those with read permission 2. The key
        // comparison is strict, so the last key received serves as the next cursor: with keys a,
        // b, c and limit 2, passing b returns c.
        select.CommandText = """
            SELECT collection, key, user_id, value, version, permission_read, permission_write, create_ms, update_ms FROM game_storage
            WHERE collection = $c AND user_id = $u AND key > $after AND ($u = $caller OR permission_read = 2)
            ORDER BY key LIMIT $limit
            """;
        select.Parameters.AddWithValue("$c", collection);
        select.Parameters.AddWithValue("$u", ownerId);
        select.Parameters.AddWithValue("$caller", callerId);
        select.Parameters.AddWithValue("$after", afterKey ?? "");
        // Clamping turns 0 into 1 and 500 into 100. It also keeps negative numbers from SQLite,
        // which treats a negative LIMIT as no limit.
        select.Parameters.AddWithValue("$limit", Math.Clamp(limit, 1, MaxListLimit));
        using var reader = select.ExecuteReader();
        var objects = new List<StorageObject>();
        while (reader.Read())
        {
            objects.Add(FromRow(reader));
        }

        return objects;
    }

    /// <summary>Deletes the caller's own client-writable object; a version, when given, must match.</summary>
    public bool Delete(string userId, string collection, string key, string? version)
    {
        using var connection = _database.Open();
        using var delete = connection.CreateCommand();
        // Owner, permission and version are tested in the statement itself, so nothing can change
        // between check and delete.
        delete.CommandText = """
            DELETE FROM game_storage WHERE collection = $c AND key = $k AND user_id = $u AND permission_write > 0
                AND ($ver = '' OR version = $ver)
            """;
        delete.Parameters.AddWithValue("$c", collection);
        delete.Parameters.AddWithValue("$k", key);
        delete.Parameters.AddWithValue("$u", userId);
        delete.Parameters.AddWithValue("$ver", version ?? "");
        // The full primary key matches at most one row. False does not tell a missing object from
        // a protected one or a version mismatch.
        return delete.ExecuteNonQuery() == 1;
    }

    /// <summary>
    /// Uses the caller's connection so that the read belongs to the transaction open on it. It
    /// applies no permission check; the caller must.
    /// </summary>
    private static StorageObject? Read(Microsoft.Data.Sqlite.SqliteConnection connection, string collection, string key, string userId)
    {
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT collection, key, user_id, value, version, permission_read, permission_write, create_ms, update_ms FROM game_storage
            WHERE collection = $c AND key = $k AND user_id = $u
            """;
        select.Parameters.AddWithValue("$c", collection);
        select.Parameters.AddWithValue("$k", key);
        select.Parameters.AddWithValue("$u", userId);
        using var reader = select.ExecuteReader();
        return reader.Read() ? FromRow(reader) : null;
    }

    /// <summary>
    /// Columns are read by position, so both SELECT lists must keep this order.
    /// </summary>
    private static StorageObject FromRow(Microsoft.Data.Sqlite.SqliteDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetInt32(5),
        reader.GetInt32(6), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(8)));
}
