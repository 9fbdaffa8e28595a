/*
 * Runs one leaderboard scenario against two backends: the abstract cases class holds the test, and
 * each sealed class supplies its fixture, the second one on Postgres. Three players join, get a
 * rating straight in the database and write an absurd score. The board is then read from the top
 * and around an owner, and once more after a season end has changed the ratings.
 */
using Microsoft.Extensions.DependencyInjection;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Seasons;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The ratings board over loopback with the real game-server client: scored by the server, never by the writer.</summary>
public sealed class RatingsBoardProtocolTests(BackendFixture backend) : RatingsBoardProtocolCases(backend), IClassFixture<BackendFixture>;

public sealed class PostgresRatingsBoardProtocolTests(PostgresBackendFixture backend) : RatingsBoardProtocolCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class RatingsBoardProtocolCases(BackendFixture backend)
{
    private const string Ratings = "ratings";

    [Fact]
    public async Task Entered_players_rank_by_the_servers_rating_whatever_score_they_write_and_follow_a_season_end_at_once()
    {
        var players = new List<OnlinePlayer>();
        // Joined out of rank order, so the sorted list expected below cannot come from the order
        // of entry.
        foreach (var rating in new[] { 1450, 900, 1210 })
        {
            var player = await OnlinePlayer.JoinAsync(backend);
            players.Add(player);
            // The rating is set before the write, because the score returned by the write is
            // compared with it.
            backend.Host.Services.GetRequiredService<Persistence.RecordDatabase>().Rate(player.Session.UserId, rating);
            var written = await player.Client.WriteLeaderboardRecordAsync(player.Session, Ratings, 99_999, 0, """{"displayName":"P"}""");
            Assert.Equal(rating.ToString(System.Globalization.CultureInfo.InvariantCulture), written.Score);
        }

        var top = await players[0].Client.ListLeaderboardRecordsAsync(players[0].Session, Ratings, null, null, 100);
        // The backend is shared through the class fixture, so rows of other players are filtered
        // out before the order is compared.
        var ours = top.Records.Where(r => players.Any(p => p.Session.UserId == r.OwnerId)).Select(r => r.Score).ToList();
        Assert.Equal(["1450", "1210", "900"], ours);

        var around = await players[1].Client.ListLeaderboardRecordsAroundOwnerAsync(players[1].Session, Ratings, players[1].Session.UserId, null, 3);
        Assert.Contains(around.Records, r => r.OwnerId == players[1].Session.UserId && r.Score == "900");

        var accounts = backend.Host.Services.GetRequiredService<GameAccounts>();
        var store = new SeasonStore(backend.Host.Services.GetRequiredService<Persistence.RecordDatabase>(), accounts);
        Assert.True(store.End(store.Current()!, "9999-12"));
        var after = await players[0].Client.ListLeaderboardRecordsAroundOwnerAsync(players[0].Session, Ratings, players[0].Session.UserId, null, 1);
        // The season end halves the distance from 1000: 1450 becomes 1000 + 450 / 2 = 1225. Nobody
        // wrote to the board in between, so the score must follow the rating itself.
        Assert.Equal("1225", after.Records.Single(r => r.OwnerId == players[0].Session.UserId).Score);
        foreach (var player in players)
        {
            await player.DisposeAsync();
        }
    }
}
