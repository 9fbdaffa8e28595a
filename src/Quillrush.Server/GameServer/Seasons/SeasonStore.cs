using System.Data.Common;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer.Seasons;

/// <summary>A player's standing at a season's end: the best rating reached in it and that rating's tier.</summary>
public sealed record SeasonResult(string Season, string UserId, string CustomId, double BestRating, string BestTier);

/// <summary>
/// The season under way and the results of ended ones, beside the accounts' ratings in the record database.
/// A season ends in one transaction (results, ratings, the next season), so it can never end twice; the rewards
/// follow from the stored results and are marked as handed out one by one.
/// </summary>
public sealed class SeasonStore
{
    private static readonly TableSchema Schema = new("""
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
        """, """
        CREATE TABLE IF NOT EXISTS season_state (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            season TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS season_results (
            season TEXT COLLATE "C" NOT NULL,
            user_id TEXT COLLATE "C" NOT NULL,
            custom_id TEXT NOT NULL,
            best_rating DOUBLE PRECISION NOT NULL,
            best_tier TEXT NOT NULL,
            granted INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (season, user_id)
        );
        """);

    private readonly RecordDatabase _database;

    public SeasonStore(RecordDatabase database, GameAccounts accounts)
    {
        _ = accounts; // the ratings and peaks a season's end reads live in its tables
        _database = database;
        database.CreateTables(Schema);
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
        insert.CommandText = "INSERT INTO season_state (id, season) VALUES (1, @season) ON CONFLICT DO NOTHING";
        insert.With("@season", season);
        insert.ExecuteNonQuery();
    }

    /// <summary>
    /// Ends <paramref name="season"/> when it is still the one under way: records the best tier of everyone who
    /// played in it, moves every rating halfway back to the start and begins <paramref name="next"/>. False when it
    /// had ended already.
    /// </summary>
    public bool End(string season, string next)
    {
        using var connection = _database.Open();
        using var transaction = connection.BeginTransaction();
        // No battle's rating update may fall between the peaks read here and the ratings moved below, and a second
        // end of the same season (another node's) must wait to see this one.
        using (var hold = connection.Command("SELECT count(*) FROM (SELECT 1 FROM game_accounts" + _database.LockRows + ") held"))
        {
            hold.ExecuteScalar();
        }

        if (CurrentIn(connection) != season)
        {
            return false;
        }

        foreach (var (userId, customId, best) in Peaks(connection))
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = """
                INSERT INTO season_results (season, user_id, custom_id, best_rating, best_tier)
                VALUES (@season, @uid, @custom, @best, @tier) ON CONFLICT DO NOTHING
                """;
            insert.With("@season", season);
            insert.With("@uid", userId);
            insert.With("@custom", customId);
            insert.With("@best", best);
            insert.With("@tier", RatingTiers.For(best).Name);
            insert.ExecuteNonQuery();
        }

        using var reset = connection.CreateCommand();
        reset.CommandText = """
            UPDATE game_accounts SET rating = @start + (rating - @start) / 2.0;
            DELETE FROM season_peaks;
            UPDATE season_state SET season = @next WHERE id = 1;
            """;
        reset.With("@start", EloRating.Initial);
        reset.With("@next", next);
        reset.ExecuteNonQuery();
        transaction.Commit();
        return true;
    }

    /// <summary>Results whose reward has not been handed out yet (all but those of a crash in between).</summary>
    public IReadOnlyList<SeasonResult> Ungranted() => Results("granted = 0", null);

    public IReadOnlyList<SeasonResult> Results(string season) => Results("season = @season", season);

    public void MarkGranted(SeasonResult result)
    {
        using var connection = _database.Open();
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE season_results SET granted = 1 WHERE season = @season AND user_id = @uid";
        update.With("@season", result.Season);
        update.With("@uid", result.UserId);
        update.ExecuteNonQuery();
    }

    private static string? CurrentIn(DbConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT season FROM season_state WHERE id = 1";
        return select.ExecuteScalar() as string;
    }

    private static List<(string UserId, string CustomId, double Best)> Peaks(DbConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT a.user_id, a.custom_id, CASE WHEN a.rating > p.best_rating THEN a.rating ELSE p.best_rating END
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
            select.With("@season", season);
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
