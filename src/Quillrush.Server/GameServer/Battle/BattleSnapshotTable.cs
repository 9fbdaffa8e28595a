/*
 * Keeps battles under way across restarts by holding one JSON snapshot per match id in the record
 * database. Write applies a batch of changes in one transaction, where a snapshot replaces the
 * match's row and a null deletes it. Live reads the rows back, oldest save first, and calls Write
 * itself to delete those whose JSON cannot be read. The constructor creates the table, so both
 * methods can count on it.
 */
using System.Text.Json;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>The battles under way in the record database: one row per match, its latest snapshot as JSON.</summary>
public sealed class BattleSnapshotTable : IBattleSnapshotStore
{
    /// <summary>
    /// The same table in two SQL dialects. In PostgreSQL's, COLLATE "C" compares ids byte by byte,
    /// as SQLite does by default, and BIGINT is needed because milliseconds since 1970 do not fit
    /// its 32-bit INTEGER.
    /// </summary>
    private static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS live_battles (
            match_id TEXT PRIMARY KEY NOT NULL,
            snapshot TEXT NOT NULL,
            saved_ms INTEGER NOT NULL
        );
        """, """
        CREATE TABLE IF NOT EXISTS live_battles (
            match_id TEXT COLLATE "C" PRIMARY KEY,
            snapshot TEXT NOT NULL,
            saved_ms BIGINT NOT NULL
        );
        """);

    private readonly RecordDatabase _database;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;

    public BattleSnapshotTable(RecordDatabase database, TimeProvider time, ILogger logger)
    {
        _database = database;
        _time = time;
        _logger = logger;
        database.CreateTables(Schema);
    }

    public void Write(IReadOnlyCollection<KeyValuePair<string, BattleSnapshot?>> changes)
    {
        using var connection = _database.Open();
        using var transaction = connection.BeginTransaction();
        using var save = connection.CreateCommand();
        save.CommandText = """
            INSERT INTO live_battles (match_id, snapshot, saved_ms) VALUES (@id, @snapshot, @now)
            ON CONFLICT (match_id) DO UPDATE SET snapshot = excluded.snapshot, saved_ms = excluded.saved_ms
            """;
        using var remove = connection.CreateCommand();
        remove.CommandText = "DELETE FROM live_battles WHERE match_id = @id";
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (matchId, snapshot) in changes)
        {
            var command = snapshot is null ? remove : save;
            // Both commands are reused for the whole batch, so the last match's values must go
            // before the next are bound.
            command.Parameters.Clear();
            command.With("@id", matchId);
            if (snapshot is not null)
            {
                command.With("@snapshot", JsonSerializer.Serialize(snapshot, BattleJson.Options));
                command.With("@now", now);
            }

            command.ExecuteNonQuery();
        }

        // An exception before this point disposes the transaction uncommitted, which rolls back
        // the whole batch.
        transaction.Commit();
    }

    public IReadOnlyList<KeyValuePair<string, BattleSnapshot>> Live()
    {
        var live = new List<KeyValuePair<string, BattleSnapshot>>();
        // Collected here and deleted only after the reader and its connection are closed, since
        // Write opens a connection of its own.
        var damaged = new List<KeyValuePair<string, BattleSnapshot?>>();
        using (var connection = _database.OpenForReading())
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT match_id, snapshot FROM live_battles ORDER BY saved_ms";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var matchId = reader.GetString(0);
                try
                {
                    // The JSON text "null" deserializes to null without an error; throwing here
                    // sends it down the same path as broken JSON.
                    live.Add(KeyValuePair.Create(matchId, JsonSerializer.Deserialize<BattleSnapshot>(reader.GetString(1), BattleJson.Options)
                        ?? throw new JsonException("the record is null")));
                }
                catch (JsonException e)
                {
                    _logger.LogWarning("The saved battle {Match} could not be read ({Reason}); it is dropped", matchId, e.Message);
                    damaged.Add(KeyValuePair.Create(matchId, (BattleSnapshot?)null));
                }
            }
        }

        if (damaged.Count > 0)
        {
            Write(damaged);
        }

        return live;
    }
}
