using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Storage;

/// <summary>A stored object as the game-server protocol describes it.</summary>
public sealed record StorageObject(string Collection, string Key, string UserId, string Value, string Version, int PermissionRead,
    int PermissionWrite, DateTimeOffset CreateTime, DateTimeOffset UpdateTime);

/// <summary>One object of a write: <see cref="Version"/> null or empty writes whatever is stored, "*" only creates, any other must match.</summary>
public sealed record StorageWrite(string Collection, string Key, string Value, int PermissionRead, int PermissionWrite, string? Version = null);

/// <summary>Why a write was refused as a whole.</summary>
public enum StorageRefusal
{
    /// <summary>An object there may be changed by the server only.</summary>
    NotWritable,

    /// <summary>"*" was given and the object exists.</summary>
    AlreadyExists,

    /// <summary>The given version is not the stored one (or nothing is stored).</summary>
    VersionMismatch,
}

/// <summary>The objects as stored, or the refusal and the index of the object that caused it (then nothing was stored).</summary>
public sealed record StorageWriteOutcome(IReadOnlyList<StorageObject>? Written, StorageRefusal? Refusal = null, int RefusedIndex = -1);

/// <summary>
/// Per-user storage objects. Owners read and write their own; others read only objects marked public
/// read (2); an object with write permission 0 can be changed by the server only. A write of several objects
/// stores all of them or none.
/// </summary>
public sealed class StorageObjects
{
    public const int MaxListLimit = 100;

    /// <summary>The largest value one object may hold, in bytes of UTF-8 JSON text.</summary>
    public const int MaxValueBytes = 65_536;

    /// <summary>The most objects one write may carry.</summary>
    public const int MaxObjectsPerWrite = 100;

    private static readonly TableSchema Schema = new("""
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
        """, """
        CREATE TABLE IF NOT EXISTS game_storage (
            collection TEXT COLLATE "C" NOT NULL,
            key TEXT COLLATE "C" NOT NULL,
            user_id TEXT COLLATE "C" NOT NULL,
            value TEXT NOT NULL,
            version TEXT NOT NULL,
            permission_read INTEGER NOT NULL,
            permission_write INTEGER NOT NULL,
            create_ms BIGINT NOT NULL,
            update_ms BIGINT NOT NULL,
            PRIMARY KEY (collection, user_id, key)
        );
        """);

    private readonly RecordDatabase _database;
    private readonly TimeProvider _time;

    public StorageObjects(RecordDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        database.CreateTables(Schema);
    }

    /// <summary>Writes one object; null when the stored one is not writable by a client and <paramref name="byServer"/> is not set.</summary>
    public StorageObject? Write(string userId, string collection, string key, string value, int permissionRead, int permissionWrite, bool byServer = false) =>
        WriteAll(userId, [new StorageWrite(collection, key, value, permissionRead, permissionWrite)], byServer).Written?[0];

    /// <summary>Writes every object in one transaction, checking each one's version against what is stored; a refusal stores none.</summary>
    public StorageWriteOutcome WriteAll(string userId, IReadOnlyList<StorageWrite> writes, bool byServer = false)
    {
        using var connection = _database.Open();
        using var transaction = connection.BeginTransaction();
        // The versions checked below must still be the stored ones when the write commits, on every node.
        _database.HoldLock(connection, "storage:" + userId);
        var now = _time.GetUtcNow();
        var written = new List<StorageObject>(writes.Count);
        for (var i = 0; i < writes.Count; i++)
        {
            var write = writes[i];
            var existing = Read(connection, write.Collection, write.Key, userId);
            if (Refusal(existing, write.Version, byServer) is { } refusal)
            {
                return new StorageWriteOutcome(null, refusal, i);
            }

            var version = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(write.Value)))[..32];
            using (var upsert = connection.CreateCommand())
            {
                upsert.CommandText = """
                    INSERT INTO game_storage VALUES (@c, @k, @u, @v, @ver, @pr, @pw, @now, @now)
                    ON CONFLICT (collection, user_id, key) DO UPDATE SET value = @v, version = @ver, permission_read = @pr,
                        permission_write = @pw, update_ms = @now
                    """;
                upsert.With("@c", write.Collection);
                upsert.With("@k", write.Key);
                upsert.With("@u", userId);
                upsert.With("@v", write.Value);
                upsert.With("@ver", version);
                upsert.With("@pr", write.PermissionRead);
                upsert.With("@pw", write.PermissionWrite);
                upsert.With("@now", now.ToUnixTimeMilliseconds());
                upsert.ExecuteNonQuery();
            }

            written.Add(new StorageObject(write.Collection, write.Key, userId, write.Value, version, write.PermissionRead, write.PermissionWrite,
                existing?.CreateTime ?? now, now));
        }

        transaction.Commit();
        return new StorageWriteOutcome(written);
    }

    /// <summary>The owner's objects of a collection that the caller may read, by key, after the cursor key.</summary>
    public List<StorageObject> List(string callerId, string collection, string ownerId, int limit, string? afterKey)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT collection, key, user_id, value, version, permission_read, permission_write, create_ms, update_ms FROM game_storage
            WHERE collection = @c AND user_id = @u AND key > @after AND (@u = @caller OR permission_read = 2)
            ORDER BY key LIMIT @limit
            """;
        select.With("@c", collection);
        select.With("@u", ownerId);
        select.With("@caller", callerId);
        select.With("@after", afterKey ?? "");
        select.With("@limit", Math.Clamp(limit, 1, MaxListLimit));
        using var reader = select.ExecuteReader();
        var objects = new List<StorageObject>();
        while (reader.Read())
        {
            objects.Add(FromRow(reader));
        }

        return objects;
    }

    /// <summary>One object, when the caller may read it: the owner always, others when it is public read (2).</summary>
    public StorageObject? ReadOne(string callerId, string collection, string key, string ownerId)
    {
        using var connection = _database.Open();
        return Read(connection, collection, key, ownerId) is { } found && (ownerId == callerId || found.PermissionRead == 2) ? found : null;
    }

    /// <summary>Deletes the caller's own client-writable object; a version, when given, must match.</summary>
    public bool Delete(string userId, string collection, string key, string? version)
    {
        using var connection = _database.Open();
        using var delete = connection.CreateCommand();
        delete.CommandText = """
            DELETE FROM game_storage WHERE collection = @c AND key = @k AND user_id = @u AND permission_write > 0
                AND (@ver = '' OR version = @ver)
            """;
        delete.With("@c", collection);
        delete.With("@k", key);
        delete.With("@u", userId);
        delete.With("@ver", version ?? "");
        return delete.ExecuteNonQuery() == 1;
    }

    private static StorageRefusal? Refusal(StorageObject? existing, string? version, bool byServer) =>
        existing is { PermissionWrite: 0 } && !byServer ? StorageRefusal.NotWritable
        : string.IsNullOrEmpty(version) ? null
        : version == "*" ? (existing is null ? null : StorageRefusal.AlreadyExists)
        : existing?.Version == version ? null
        : StorageRefusal.VersionMismatch;

    private static StorageObject? Read(DbConnection connection, string collection, string key, string userId)
    {
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT collection, key, user_id, value, version, permission_read, permission_write, create_ms, update_ms FROM game_storage
            WHERE collection = @c AND key = @k AND user_id = @u
            """;
        select.With("@c", collection);
        select.With("@k", key);
        select.With("@u", userId);
        using var reader = select.ExecuteReader();
        return reader.Read() ? FromRow(reader) : null;
    }

    private static StorageObject FromRow(DbDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetInt32(5),
        reader.GetInt32(6), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(8)));
}
