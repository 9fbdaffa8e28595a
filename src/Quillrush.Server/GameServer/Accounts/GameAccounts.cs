using System.Data.Common;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Accounts;

/// <summary>A game-server account: its own user id, the custom id it signs in with, its user name.</summary>
public sealed record GameAccount(string UserId, string CustomId, string Username, bool Created);

/// <summary>Game-server accounts and their ratings, in the record database (tables of their own).</summary>
public sealed class GameAccounts : IRatingBook
{
    private static readonly TableSchema Schema = new("""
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
        """, """
        CREATE TABLE IF NOT EXISTS game_accounts (
            user_id TEXT COLLATE "C" PRIMARY KEY,
            custom_id TEXT COLLATE "C" NOT NULL UNIQUE,
            username TEXT NOT NULL,
            rating DOUBLE PRECISION NOT NULL,
            created_ms BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS season_peaks (
            user_id TEXT COLLATE "C" PRIMARY KEY,
            best_rating DOUBLE PRECISION NOT NULL
        );
        """);

    private readonly RecordDatabase _database;
    private readonly TimeProvider _time;

    public GameAccounts(RecordDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        database.CreateTables(Schema);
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
            INSERT INTO game_accounts (user_id, custom_id, username, rating, created_ms)
            VALUES (@uid, @custom, @custom, @rating, @now) ON CONFLICT DO NOTHING
            """;
        insert.With("@uid", Guid.NewGuid().ToString());
        insert.With("@custom", customId);
        insert.With("@rating", EloRating.Initial);
        insert.With("@now", _time.GetUtcNow().ToUnixTimeMilliseconds());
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
        select.CommandText = "SELECT rating FROM game_accounts WHERE user_id = @uid";
        select.With("@uid", userId);
        return select.ExecuteScalar() is double rating ? rating : EloRating.Initial;
    }

    public (int First, int Second) Record(string firstUserId, string secondUserId, double firstScore)
    {
        using var connection = _database.Open();
        using var transaction = connection.BeginTransaction();
        var held = LockRatings(connection, firstUserId, secondUserId);
        var (first, second) = (held.GetValueOrDefault(firstUserId, EloRating.Initial), held.GetValueOrDefault(secondUserId, EloRating.Initial));
        var (newFirst, newSecond) = EloRating.Update(first, second, firstScore);
        SetRating(connection, firstUserId, newFirst);
        SetRating(connection, secondUserId, newSecond);
        NotePeak(connection, firstUserId, Math.Max(first, newFirst));
        NotePeak(connection, secondUserId, Math.Max(second, newSecond));
        transaction.Commit();
        return ((int)Math.Round(newFirst - first), (int)Math.Round(newSecond - second));
    }

    /// <summary>
    /// Reads both ratings and keeps them from changing until the transaction ends: another node recording a battle
    /// of either player waits, so no update is lost (SQLite's write transaction holds the whole file already).
    /// The rows are taken in one order, so two such updates wait for each other and never deadlock.
    /// </summary>
    private Dictionary<string, double> LockRatings(DbConnection connection, string firstUserId, string secondUserId)
    {
        using var select = connection.Command("SELECT user_id, rating FROM game_accounts WHERE user_id IN (@first, @second) ORDER BY user_id"
            + _database.LockRows).With("@first", firstUserId).With("@second", secondUserId);
        using var reader = select.ExecuteReader();
        var ratings = new Dictionary<string, double>(StringComparer.Ordinal);
        while (reader.Read())
        {
            ratings[reader.GetString(0)] = reader.GetDouble(1);
        }

        return ratings;
    }

    /// <summary>Keeps the highest rating a player held in this season; a player who played at all has a row.</summary>
    private static void NotePeak(DbConnection connection, string userId, double rating)
    {
        using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO season_peaks (user_id, best_rating) VALUES (@uid, @rating)
            ON CONFLICT (user_id) DO UPDATE SET best_rating = CASE WHEN excluded.best_rating > season_peaks.best_rating THEN excluded.best_rating ELSE season_peaks.best_rating END
            """;
        upsert.With("@uid", userId);
        upsert.With("@rating", rating);
        upsert.ExecuteNonQuery();
    }

    private static void SetRating(DbConnection connection, string userId, double rating)
    {
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE game_accounts SET rating = @rating WHERE user_id = @uid";
        update.With("@rating", rating);
        update.With("@uid", userId);
        update.ExecuteNonQuery();
    }

    private static GameAccount? Find(DbConnection connection, string column, string value)
    {
        using var select = connection.CreateCommand();
        // The column is one of the names written in this class, never outside input.
        select.CommandText = $"SELECT user_id, custom_id, username FROM game_accounts WHERE {column} = @value";
        select.With("@value", value);
        using var reader = select.ExecuteReader();
        return reader.Read() ? new GameAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2), false) : null;
    }
}
