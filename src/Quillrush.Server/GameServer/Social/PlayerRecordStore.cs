/*
 * Holds two tables: which players have met in a match, and each player's running wins, losses and
 * longest word. Met and AddBattle write with single conflict-tolerant statements, so callers need
 * not check whether a row exists first. PlayerCards uses HaveMet to decide whether a viewer may
 * see a card and Record to fill it, while MatchHistory calls AddBattle for each side of a finished
 * match.
 */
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

public sealed class PlayerRecordTable : IPlayerRecordStore
{
    /// <summary>
    /// The "C" collation makes PostgreSQL compare ids byte by byte, as SQLite does by default.
    /// </summary>
    private static readonly TableSchema Schema = new("""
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
        """, """
        CREATE TABLE IF NOT EXISTS met_players (
            user_id TEXT COLLATE "C" NOT NULL,
            other_id TEXT COLLATE "C" NOT NULL,
            PRIMARY KEY (user_id, other_id)
        );
        CREATE TABLE IF NOT EXISTS player_records (
            user_id TEXT COLLATE "C" PRIMARY KEY,
            wins INTEGER NOT NULL,
            losses INTEGER NOT NULL,
            longest_word TEXT NOT NULL
        );
        """);

    private readonly RecordDatabase _database;

    public PlayerRecordTable(RecordDatabase database)
    {
        _database = database;
        database.CreateTables(Schema);
    }

    public void Met(string userId, string otherId)
    {
        using var connection = _database.Open();
        using var insert = connection.CreateCommand();
        // Stores the pair in both directions, so HaveMet can look up one direction through the
        // primary key whichever player asks. Meeting again changes nothing.
        insert.CommandText = "INSERT INTO met_players VALUES (@a, @b), (@b, @a) ON CONFLICT DO NOTHING";
        insert.With("@a", userId);
        insert.With("@b", otherId);
        insert.ExecuteNonQuery();
    }

    public bool HaveMet(string userId, string otherId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT 1 FROM met_players WHERE user_id = @a AND other_id = @b";
        select.With("@a", userId);
        select.With("@b", otherId);
        // A matching row yields the constant 1 and no row yields null, so only the presence of a
        // result counts.
        return select.ExecuteScalar() is not null;
    }

    public void AddBattle(string userId, string result, string longestWord)
    {
        using var connection = _database.Open();
        using var upsert = connection.CreateCommand();
        // A first battle inserts its values as they are; later ones add to the stored counts
        // inside the statement, so no earlier read can go stale. The stored columns carry the
        // table name because PostgreSQL finds a bare name ambiguous here. A stored 3 wins and
        // "quartz", then a win with "planet", gives 4 wins and still "quartz", since an equal
        // length does not replace it.
        upsert.CommandText = """
            INSERT INTO player_records VALUES (@u, @w, @l, @word)
            ON CONFLICT (user_id) DO UPDATE SET wins = player_records.wins + @w, losses = player_records.losses + @l,
                longest_word = CASE WHEN length(@word) > length(player_records.longest_word) THEN @word ELSE player_records.longest_word END
            """;
        upsert.With("@u", userId);
        // Any result other than a win or loss, such as a draw, adds 0 to both counts, yet still
        // creates the row and may raise the longest word.
        upsert.With("@w", result == Matches.MatchOutcome.Win ? 1 : 0);
        upsert.With("@l", result == Matches.MatchOutcome.Loss ? 1 : 0);
        upsert.With("@word", longestWord);
        upsert.ExecuteNonQuery();
    }

    public PlayerRecord Record(string userId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT wins, losses, longest_word FROM player_records WHERE user_id = @u";
        select.With("@u", userId);
        using var reader = select.ExecuteReader();
        // A player without a finished battle has no row and gets zeros and an empty word, so
        // callers never handle null.
        return reader.Read() ? new PlayerRecord(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)) : new PlayerRecord(0, 0, "");
    }
}
