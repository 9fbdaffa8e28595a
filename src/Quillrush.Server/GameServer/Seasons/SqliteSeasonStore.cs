using Microsoft.Data.Sqlite;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Seasons;

/// <summary>A player's standing at a season's end: the best rating reached in it and that rating's tier.</summary>
public sealed record SeasonResult(string Season, string UserId, string CustomId, double BestRating, string BestTier);

/// <summary>
/// The season under way and the results of ended ones, beside the accounts' ratings in the backend's SQLite file.
/// A season ends in one transaction (results, ratings, the next season), so it can never end twice; the rewards
/// follow from the stored results and are marked as handed out one by one.
/// </summary>
public sealed class SqliteSeasonStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS season_state (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            season TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS season_results (
            season TEXT NOT NULL,
            user_id TEXT NOT NULL,
            custom_id TEXT NOT NULL,
            best_rating REAL NOT NULL,
            best_tier TEXT NOT NULL,
            granted INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (season, user_id)
        );
        """;

    private readonly SqliteDatabase _database;
    private readonly GameAccounts _accounts;

    public SqliteSeasonStore(SqliteDatabase database, GameAccounts accounts)
    {
        _database = database;
        _accounts = accounts;
        GameServerSchema.Create(database, Schema);
    }

    /// <summary>The season under way, or null before the first one began.</summary>
    public string? Current()
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT season FROM season_state WHERE id = 1";
        return select.ExecuteScalar() as string;
    }

    public void Begin(string season)
    {
        using var connection = _database.Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO season_state (id, season) VALUES (1, $season)";
        insert.Parameters.AddWithValue("$season", season);
        insert.ExecuteNonQuery();
    }

    /// <summary>
    /// Ends <paramref name="season"/> when it is still the one under way: records the best tier of everyone who
    /// played in it, moves every rating halfway back to the start and begins <paramref name="next"/>. False when it
    /// had ended already.
    /// </summary>
    public bool End(string season, string next) => _accounts.WithRatingsHeld(connection =>
    {
        using var transaction = connection.BeginTransaction();
        if (CurrentIn(connection) != season)
        {
            return false;
        }

        foreach (var (userId, customId, best) in Peaks(connection))
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = """
                INSERT OR IGNORE INTO season_results (season, user_id, custom_id, best_rating, best_tier)
                VALUES ($season, $uid, $custom, $best, $tier)
                """;
            insert.Parameters.AddWithValue("$season", season);
            insert.Parameters.AddWithValue("$uid", userId);
            insert.Parameters.AddWithValue("$custom", customId);
            insert.Parameters.AddWithValue("$best", best);
            insert.Parameters.AddWithValue("$tier", RatingTiers.For(best).Name);
            insert.ExecuteNonQuery();
        }

        using var reset = connection.CreateCommand();
        reset.CommandText = """
            UPDATE game_accounts SET rating = $start + (rating - $start) / 2.0;
            DELETE FROM season_peaks;
            UPDATE season_state SET season = $next WHERE id = 1;
            """;
        reset.Parameters.AddWithValue("$start", EloRating.Initial);
        reset.Parameters.AddWithValue("$next", next);
        reset.ExecuteNonQuery();
        transaction.Commit();
        return true;
    });

    /// <summary>Results whose reward has not been handed out yet (all but those of a crash in between).</summary>
    public IReadOnlyList<SeasonResult> Ungranted() => Results("granted = 0", null);

    public IReadOnlyList<SeasonResult> Results(string season) => Results("season = $season", season);

    public void MarkGranted(SeasonResult result)
    {
        using var connection = _database.Open();
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE season_results SET granted = 1 WHERE season = $season AND user_id = $uid";
        update.Parameters.AddWithValue("$season", result.Season);
        update.Parameters.AddWithValue("$uid", result.UserId);
        update.ExecuteNonQuery();
    }

    private static string? CurrentIn(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT season FROM season_state WHERE id = 1";
        return select.ExecuteScalar() as string;
    }

    private static List<(string UserId, string CustomId, double Best)> Peaks(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT a.user_id, a.custom_id, max(a.rating, p.best_rating)
            FROM season_peaks p JOIN game_accounts a ON a.user_id = p.user_id
            """;
        using var reader = select.ExecuteReader();
        var peaks = new List<(string, string, double)>();
        while (reader.Read())
        {
            peaks.Add((reader.GetString(0), reader.GetString(1), reader.GetDouble(2)));
        }

        return peaks;
    }

    // The filter is one of two written in this class, never outside input.
    private List<SeasonResult> Results(string filter, string? season)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT season, user_id, custom_id, best_rating, best_tier FROM season_results WHERE {filter} ORDER BY season, user_id";
        if (season != null)
        {
            select.Parameters.AddWithValue("$season", season);
        }

        using var reader = select.ExecuteReader();
        var results = new List<SeasonResult>();
        while (reader.Read())
        {
            results.Add(new SeasonResult(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetDouble(3), reader.GetString(4)));
        }

        return results;
    }
}
