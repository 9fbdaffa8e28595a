/*
 * Checks that a player who lists the daily board with their friends as owners gets those friends'
 * records with a rank, and not the record of a stranger who also played.
 */
using Quillrush.Protocol;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Server.Tests.Support;
using static Quillrush.Server.Tests.Social.FriendsProtocolTests;

namespace Quillrush.Server.Tests.Social;

/// <summary>The daily board's friends' column: the day's records of the owners asked for, wherever they rank.</summary>
public sealed class DailyFriendsColumnTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task Listing_the_day_with_the_friends_as_owners_answers_their_records_with_ranks()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await using var eve = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        // The day is taken from the backend's own clock, so that test and server mean the same
        // board.
        var board = DailyBoard.LeaderboardId(DailyBoard.Today(backend.Clock));
        await bea.Client.WriteLeaderboardRecordAsync(bea.Session, board, 0, 0, "{}");
        await eve.Client.WriteLeaderboardRecordAsync(eve.Session, board, 0, 0, "{}");

        var friends = (await ann.Client.ListFriendsAsync(ann.Session, 0, 100, null)).Friends.Select(f => f.User.Id).ToList();
        // The limit of 1 does not matter to the check, which reads the owners' records and not the
        // ranked page.
        var listing = await ann.Client.ListLeaderboardRecordsAsync(ann.Session, board, friends, null, 1);

        // Exactly one record may come back: Eve also has one but is no friend, and Ann wrote none.
        var record = Assert.Single(listing.OwnerRecords);
        Assert.Equal(bea.Session.UserId, record.OwnerId);
        Assert.False(string.IsNullOrEmpty(record.Rank));
    }
}
