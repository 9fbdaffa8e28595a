using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Social;

/// <summary>A player's online record as the card shows it.</summary>
public sealed record PlayerRecord(int Wins, int Losses, string LongestWord);

/// <summary>Who has met whom in a match, and each player's online wins, losses and longest word.</summary>
public interface IPlayerRecordStore
{
    void Met(string userId, string otherId);

    bool HaveMet(string userId, string otherId);

    /// <summary>Adds one battle's result ("win", "loss" or "draw") and keeps the longer of the stored and this battle's longest word.</summary>
    void AddBattle(string userId, string result, string longestWord);

    PlayerRecord Record(string userId);
}

public sealed class SqlitePlayerRecordStore : IPlayerRecordStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS met_players (
            user_id TEXT NOT NULL,
            other_id TEXT NOT NULL,
            PRIMARY KEY (user_id, other_id)
        );
        CREATE TABLE IF NOT EXISTS player_records (
            user_id TEXT PRIMARY KEY NOT NULL,
            wins INTEGER NOT NULL,
            losses INTEGER NOT NULL,
            longest_word TEXT NOT NULL
        );
        """;

    private readonly SqliteDatabase _database;

    public SqlitePlayerRecordStore(SqliteDatabase database)
    {
        _database = database;
        GameServerSchema.Create(database, Schema);
    }

    public void Met(string userId, string otherId)
    {
        using var connection = _database.Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO met_players VALUES ($a, $b), ($b, $a)";
        insert.Parameters.AddWithValue("$a", userId);
        insert.Parameters.AddWithValue("$b", otherId);
        insert.ExecuteNonQuery();
    }

    public bool HaveMet(string userId, string otherId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT 1 FROM met_players WHERE user_id = $a AND other_id = $b";
        select.Parameters.AddWithValue("$a", userId);
        select.Parameters.AddWithValue("$b", otherId);
        return select.ExecuteScalar() is not null;
    }

    public void AddBattle(string userId, string result, string longestWord)
    {
        using var connection = _database.Open();
        using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO player_records VALUES ($u, $w, $l, $word)
            ON CONFLICT (user_id) DO UPDATE SET wins = wins + $w, losses = losses + $l,
                longest_word = CASE WHEN length($word) > length(longest_word) THEN $word ELSE longest_word END
            """;
        upsert.Parameters.AddWithValue("$u", userId);
        upsert.Parameters.AddWithValue("$w", result == Matches.MatchOutcome.Win ? 1 : 0);
        upsert.Parameters.AddWithValue("$l", result == Matches.MatchOutcome.Loss ? 1 : 0);
        upsert.Parameters.AddWithValue("$word", longestWord);
        upsert.ExecuteNonQuery();
    }

    public PlayerRecord Record(string userId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT wins, losses, longest_word FROM player_records WHERE user_id = $u";
        select.Parameters.AddWithValue("$u", userId);
        using var reader = select.ExecuteReader();
        return reader.Read() ? new PlayerRecord(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)) : new PlayerRecord(0, 0, "");
    }
}
