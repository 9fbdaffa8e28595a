using Microsoft.Data.Sqlite;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Accounts;

/// <summary>A game-server account: its own user id, the custom id it signs in with, its user name.</summary>
public sealed record GameAccount(string UserId, string CustomId, string Username, bool Created);

/// <summary>Game-server accounts and their ratings, in the backend's SQLite file (tables of their own).</summary>
public sealed class GameAccounts : IRatingBook
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS game_accounts (
            user_id TEXT PRIMARY KEY NOT NULL,
            custom_id TEXT NOT NULL UNIQUE,
            username TEXT NOT NULL,
            rating REAL NOT NULL,
            created_ms INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS season_peaks (
            user_id TEXT PRIMARY KEY NOT NULL,
            best_rating REAL NOT NULL
        );
        """;

    private readonly SqliteDatabase _database;
    private readonly TimeProvider _time;
    private readonly Lock _ratingLock = new();

    public GameAccounts(SqliteDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        GameServerSchema.Create(database, Schema);
    }

    /// <summary>The account signed in with this custom id; made when missing and <paramref name="create"/> allows; null otherwise.</summary>
    public GameAccount? SignIn(string customId, bool create)
    {
        using var connection = _database.Open();
        if (Find(connection, "custom_id", customId) is { } existing)
        {
            return existing;
        }

        if (!create)
        {
            return null;
        }

        using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT OR IGNORE INTO game_accounts (user_id, custom_id, username, rating, created_ms)
            VALUES ($uid, $custom, $custom, $rating, $now)
            """;
        insert.Parameters.AddWithValue("$uid", Guid.NewGuid().ToString());
        insert.Parameters.AddWithValue("$custom", customId);
        insert.Parameters.AddWithValue("$rating", EloRating.Initial);
        insert.Parameters.AddWithValue("$now", _time.GetUtcNow().ToUnixTimeMilliseconds());
        var created = insert.ExecuteNonQuery() == 1;
        return Find(connection, "custom_id", customId)! with { Created = created };
    }

    public GameAccount? ById(string userId)
    {
        using var connection = _database.Open();
        return Find(connection, "user_id", userId);
    }

    /// <summary>The account of this user name (always its custom id).</summary>
    public GameAccount? ByUsername(string username)
    {
        using var connection = _database.Open();
        return Find(connection, "custom_id", username);
    }

    public double Rating(string userId)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT rating FROM game_accounts WHERE user_id = $uid";
        select.Parameters.AddWithValue("$uid", userId);
        return select.ExecuteScalar() is double rating ? rating : EloRating.Initial;
    }

    public (int First, int Second) Record(string firstUserId, string secondUserId, double firstScore)
    {
        lock (_ratingLock)
        {
            var (first, second) = (Rating(firstUserId), Rating(secondUserId));
            var (newFirst, newSecond) = EloRating.Update(first, second, firstScore);
            using var connection = _database.Open();
            using var transaction = connection.BeginTransaction();
            SetRating(connection, firstUserId, newFirst);
            SetRating(connection, secondUserId, newSecond);
            NotePeak(connection, firstUserId, Math.Max(first, newFirst));
            NotePeak(connection, secondUserId, Math.Max(second, newSecond));
            transaction.Commit();
            return ((int)Math.Round(newFirst - first), (int)Math.Round(newSecond - second));
        }
    }

    /// <summary>
    /// Runs work on the ratings with no battle's rating update in between, so a season's end cannot lose one
    /// (an update reads both ratings before it writes them).
    /// </summary>
    public T WithRatingsHeld<T>(Func<SqliteConnection, T> work)
    {
        lock (_ratingLock)
        {
            using var connection = _database.Open();
            return work(connection);
        }
    }

    /// <summary>Keeps the highest rating a player held in this season; a player who played at all has a row.</summary>
    private static void NotePeak(SqliteConnection connection, string userId, double rating)
    {
        using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO season_peaks (user_id, best_rating) VALUES ($uid, $rating)
            ON CONFLICT (user_id) DO UPDATE SET best_rating = max(best_rating, excluded.best_rating)
            """;
        upsert.Parameters.AddWithValue("$uid", userId);
        upsert.Parameters.AddWithValue("$rating", rating);
        upsert.ExecuteNonQuery();
    }

    private static void SetRating(SqliteConnection connection, string userId, double rating)
    {
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE game_accounts SET rating = $rating WHERE user_id = $uid";
        update.Parameters.AddWithValue("$rating", rating);
        update.Parameters.AddWithValue("$uid", userId);
        update.ExecuteNonQuery();
    }

    private static GameAccount? Find(SqliteConnection connection, string column, string value)
    {
        using var select = connection.CreateCommand();
        // The column is one of the names written in this class, never outside input.
        select.CommandText = $"SELECT user_id, custom_id, username FROM game_accounts WHERE {column} = $value";
        select.Parameters.AddWithValue("$value", value);
        using var reader = select.ExecuteReader();
        return reader.Read() ? new GameAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2), false) : null;
    }
}
