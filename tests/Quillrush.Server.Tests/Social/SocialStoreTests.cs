/*
 * Checks on a real SQLite or PostgreSQL database how many notifications one player keeps and how
 * many friend edges one player may hold. The abstract class holds the tests, and the two sealed
 * classes only choose the store. xUnit builds a new instance per test, so the constructor and
 * Dispose give each test a fresh database.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.Social;

public sealed class SocialStoreTests() : SocialStoreCases(new SqliteTestStore());

public sealed class PostgresSocialStoreTests() : SocialStoreCases(new PostgresTestStore());

/// <summary>The bounds the social stores keep on what one player can pile up, on a real database of either kind.</summary>
public abstract class SocialStoreCases : IDisposable
{
    private readonly TestStore _records;
    private readonly RecordDatabase _database;
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero));

    protected SocialStoreCases(TestStore records)
    {
        _records = records;
        _database = records.Database;
    }

    public void Dispose()
    {
        _records.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_player_keeps_only_the_newest_notifications_and_lists_them_oldest_first_from_the_cursor()
    {
        var notifications = new Notifications(new NotificationTable(_database), new UserSockets(), _time);
        // Five more than the cap are sent, so contents 0 to 4 must drop out and 5 is the oldest
        // left.
        for (var i = 0; i < Notifications.KeptPerPlayer + 5; i++)
        {
            notifications.Send("ann", NotificationCodes.FriendInvite, new() { ["n"] = i }, "bea");
        }

        // Sent last, to another player: it must neither push out one of ann's notifications nor
        // show up in her pages.
        notifications.Send("bea", NotificationCodes.FriendInvite, new() { ["n"] = -1 }, "ann");

        var (first, cursor) = notifications.List("ann", 60, 0);
        // Resumes from the returned cursor; a repeat or a gap between the two pages would break
        // the exact sequence below.
        var (rest, _) = notifications.List("ann", 60, cursor);
        Assert.Equal(Enumerable.Range(5, Notifications.KeptPerPlayer).Select(i => $"{{\"n\":{i}}}"), first.Concat(rest).Select(n => n.Content));
        Assert.Single(notifications.List("bea", 100, 0).Page);
    }

    [Fact]
    public void A_player_with_a_full_list_can_neither_invite_nor_be_invited_nor_block_someone_new()
    {
        var accounts = new GameAccounts(_database, _time);
        var store = new FriendEdgeTable(_database);
        var friends = new Friendships(store, accounts, new Notifications(new NotificationTable(_database), new UserSockets(), _time), _time);
        var full = accounts.SignIn("full-player", create: true)!;
        var newcomer = accounts.SignIn("newcomer-1", create: true)!;
        // Fills the list through the table directly, with no accounts behind the friend ids.
        store.Apply([.. Enumerable.Range(0, Friendships.MaxEdges).Select(i => new FriendChange(full.UserId, "friend-" + i, FriendState.Mutual))],
            _time.GetUtcNow());

        foreach (var refused in new Action[] { () => friends.Add(full, [newcomer]), () => friends.Add(newcomer, [full]), () => friends.Block(full, [newcomer]) })
        {
            Assert.Equal(400, Assert.Throws<SocialException>(refused).Error.Status);
        }

        // The refused invites left no edge on the newcomer's side either.
        Assert.Null(store.State(newcomer.UserId, full.UserId));
        // Blocking still works in this direction: the newcomer has room, and the other player's
        // full list does not stop it.
        friends.Block(newcomer, [full]);
        Assert.Equal(FriendState.Blocked, store.State(newcomer.UserId, full.UserId));
    }
}
