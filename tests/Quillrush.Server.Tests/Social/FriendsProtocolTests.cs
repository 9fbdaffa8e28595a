/*
 * Drives invitations, blocks, friend codes, presence and stored notifications from several
 * signed-in clients, mostly checking an action from both players' sides. StatesAsync reduces a
 * friend list to pairs of id and state: the assertions show 0 for a mutual friend, 1 for an
 * invitation sent, 2 for one received and 3 for a block. MakeFriendsAsync and RpcAsync are also
 * used by the other social tests through a static import, so a change to them reaches beyond this
 * class. The tests share one backend and clock but join their own players, which keeps friend
 * lists and notifications apart.
 */
using System.Text.Json.Nodes;
using Nakama;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.Social;

/// <summary>Friends, friend codes, presence and notifications over loopback with the real game-server client.</summary>
public sealed class FriendsProtocolTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task Invitations_become_friendships_listed_by_state_page_by_page_and_go_both_ways_when_deleted()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await using var cal = await OnlinePlayer.JoinAsync(backend);
        await using var dot = await OnlinePlayer.JoinAsync(backend);

        await ann.Client.AddFriendsAsync(ann.Session, [bea.Session.UserId]);
        Assert.Equal([(bea.Session.UserId, 1)], await StatesAsync(ann));
        var invited = Assert.Single((await bea.Client.ListFriendsAsync(bea.Session, null, 100, null)).Friends);
        Assert.Equal((ann.Session.UserId, 2), (invited.User.Id, invited.State));

        // Adding back, here by user name, accepts.
        await bea.Client.AddFriendsAsync(bea.Session, null, [ann.Session.Username]);
        Assert.Equal([(bea.Session.UserId, 0)], await StatesAsync(ann));
        var friend = Assert.Single((await bea.Client.ListFriendsAsync(bea.Session, null, 100, null)).Friends).User;
        Assert.Equal(ann.Session.Username, friend.Username);
        // The display name is built from User.UserId, the id a match handshake sends as
        // FirebaseId. Friend calls and their results use Session.UserId, so the two must not be
        // swapped in these checks.
        Assert.Equal("Hero " + ann.User.UserId[..4], friend.DisplayName);
        // Ann is connected but has set no status, and that counts as offline. In the presence test
        // the same flag turns true once she calls UpdateStatusAsync.
        Assert.False(friend.Online);
        var metadata = JsonNode.Parse(friend.Metadata)!;
        Assert.Equal("Ember Nib", (string?)metadata["hero"]);
        Assert.Equal(1, (int)metadata["level"]!);
        Assert.Equal(1000, (int)metadata["rating"]!);
        Assert.NotNull((string?)metadata["lastSeen"]);

        // Cal accepts and dot does not, so ann now has bea at 0, cal at 0 and dot at 1. The
        // expected 0, 0, 1 also fixes the order: friends come before open invitations.
        await ann.Client.AddFriendsAsync(ann.Session, [cal.Session.UserId, dot.Session.UserId]);
        await cal.Client.AddFriendsAsync(cal.Session, [ann.Session.UserId]);
        var all = await StatesAsync(ann);
        Assert.Equal([0, 0, 1], all.Select(f => f.State));

        // Page by page with the cursor: the same friends in the same order, each once.
        var paged = new List<(string, int)>();
        // A null cursor asks for the first page, and an empty one marks the end, so the condition
        // can be tested only after a page has been read. With a page size of 1, the three entries
        // come one to a page.
        string? cursor = null;
        do
        {
            var page = await ann.Client.ListFriendsAsync(ann.Session, null, 1, cursor);
            paged.AddRange(page.Friends.Select(f => (f.User.Id, f.State)));
            cursor = page.Cursor;
        }
        while (!string.IsNullOrEmpty(cursor));

        Assert.Equal(all, paged);
        // The state argument filters the list: 0 leaves bea and cal, 1 leaves dot. Null, as used
        // elsewhere, returns entries in every state.
        Assert.Equal(2, (await ann.Client.ListFriendsAsync(ann.Session, 0, 100, null)).Friends.Count());
        Assert.Equal(dot.Session.UserId, Assert.Single((await ann.Client.ListFriendsAsync(ann.Session, 1, 100, null)).Friends).User.Id);

        // Declining an invitation removes it on both sides.
        await dot.Client.DeleteFriendsAsync(dot.Session, [ann.Session.UserId]);
        Assert.Empty((await dot.Client.ListFriendsAsync(dot.Session, null, 100, null)).Friends);
        Assert.DoesNotContain(dot.Session.UserId, (await StatesAsync(ann)).Select(f => f.Id));
    }

    [Fact]
    public async Task A_block_ends_the_friendship_and_the_blocked_player_cannot_invite_challenge_or_find_the_blocker()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        // The code is fetched while the two are still friends, so ann holds a genuine one. Its 404
        // below is then caused by the block and not by a wrong code.
        var code = await RpcAsync(bea, "friend_code");

        await bea.Client.BlockFriendsAsync(bea.Session, [ann.Session.UserId]);

        // The block is an entry in bea's list alone, with state 3. On ann's side the friendship
        // vanishes without leaving an entry that could reveal the block.
        Assert.Equal([(ann.Session.UserId, 3)], await StatesAsync(bea));
        Assert.Empty((await ann.Client.ListFriendsAsync(ann.Session, null, 100, null)).Friends);
        // Never told as a block: the blocker is a player who cannot be found.
        var add = await Assert.ThrowsAsync<ApiResponseException>(() => ann.Client.AddFriendsAsync(ann.Session, [bea.Session.UserId]));
        Assert.Equal((404, Friendships.UserNotFound), (add.StatusCode, add.Message));
        var byCode = await Assert.ThrowsAsync<ApiResponseException>(() => RpcAsync(ann, "friend_add_code", new JsonObject { ["code"] = code["code"]!.GetValue<string>() }));
        Assert.Equal(404, byCode.StatusCode);
        var challenge = await Assert.ThrowsAsync<ApiResponseException>(() => RpcAsync(ann, "challenge", new JsonObject { ["userId"] = bea.Session.UserId }));
        Assert.Equal((404, Challenges.NotAFriend), (challenge.StatusCode, challenge.Message));
        // MakeFriendsAsync had ann invite bea, which left one rightful invitation notification
        // from her. Skip(1) allows for it, so the check fails as soon as one of the refused
        // attempts has added a second.
        Assert.Empty((await bea.Client.ListNotificationsAsync(bea.Session, 100)).Notifications.Where(n => n.Code == NotificationCodes.FriendInvite
            && n.SenderId == ann.Session.UserId).Skip(1));

        // The blocker may invite again, which lifts the block.
        await bea.Client.AddFriendsAsync(bea.Session, [ann.Session.UserId]);
        // Lifting the block does not bring the friendship back. State 1 means bea's invitation is
        // open again and ann would have to accept it.
        Assert.Equal([(ann.Session.UserId, 1)], await StatesAsync(bea));
    }

    [Fact]
    public async Task A_friend_code_finds_its_owner_whose_invitation_arrives_live_and_stays_listed_until_deleted()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        var code = (string)(await RpcAsync(bea, "friend_code", new JsonObject()))["code"]!;
        Assert.Matches("^[23456789ABCDEFGHJKLMNPQRSTUVWXYZ]{8}$", code);
        // The second request must return the same code, and it is sent without a payload where the
        // first sent an empty object, so both forms have to work.
        Assert.Equal(code, (string?)(await RpcAsync(bea, "friend_code"))["code"]);

        // The lookup must ignore case and spaces, as a player may type the code by hand. For
        // example, ABCD2345 is sent as "abcd 2345" and still finds its owner.
        var typed = code[..4].ToLowerInvariant() + " " + code[4..];
        var added = await RpcAsync(ann, "friend_add_code", new JsonObject { ["code"] = typed });
        Assert.Equal((bea.Session.UserId, bea.Session.Username, 1), ((string)added["userId"]!, (string)added["username"]!, (int)added["state"]!));

        var live = await bea.NextNotificationAsync(NotificationCodes.FriendInvite);
        Assert.Equal(("friend invite", ann.Session.UserId), (live.Subject, live.SenderId));
        Assert.Equal(ann.Session.UserId, (string?)JsonNode.Parse(live.Content)!["userId"]);
        Assert.True(live.Persistent);

        // The listed notification has to be the live one, with the same id and content. A client
        // can then recognise it as already shown, and can delete it by the id it received live.
        var listed = Assert.Single((await bea.Client.ListNotificationsAsync(bea.Session, 100)).Notifications);
        Assert.Equal((live.Id, live.Content), (listed.Id, listed.Content));
        await bea.Client.DeleteNotificationsAsync(bea.Session, [listed.Id]);
        Assert.Empty((await bea.Client.ListNotificationsAsync(bea.Session, 100)).Notifications);

        // The same call accepts when the code's owner has already invited the player who enters
        // it. Bea enters ann's code, and the state is 0 at once instead of 1.
        var accepted = await RpcAsync(bea, "friend_add_code", new JsonObject { ["code"] = (string)(await RpcAsync(ann, "friend_code"))["code"]! });
        Assert.Equal(0, (int)accepted["state"]!);
        var unknown = await Assert.ThrowsAsync<ApiResponseException>(() => RpcAsync(ann, "friend_add_code", new JsonObject { ["code"] = "2222 2222" }));
        Assert.Equal((404, "No player has that code."), (unknown.StatusCode, unknown.Message));
    }

    [Fact]
    public async Task Notifications_sent_while_a_player_is_away_are_listed_page_by_page_when_they_return()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        var friends = new List<OnlinePlayer>();
        for (var i = 0; i < 3; i++)
        {
            var friend = await OnlinePlayer.JoinAsync(backend);
            // The players are kept in a list and disposed after the assertions. An "await using"
            // inside the loop would close each one at the end of its own pass.
            friends.Add(friend);
            await friend.Client.AddFriendsAsync(friend.Session, [ann.Session.UserId]);
        }

        // Three invitations read two at a time give pages of 2 and 1. The cursor of the last page
        // still works and yields an empty page, so a client can keep it and later ask for what is
        // new. The senders must appear in the order they invited, oldest first.
        var first = await ann.Client.ListNotificationsAsync(ann.Session, 2);
        var second = await ann.Client.ListNotificationsAsync(ann.Session, 2, first.CacheableCursor);
        Assert.Equal(friends.Select(f => f.Session.UserId), first.Notifications.Concat(second.Notifications).Select(n => n.SenderId));
        Assert.Empty((await ann.Client.ListNotificationsAsync(ann.Session, 2, second.CacheableCursor)).Notifications);
        foreach (var friend in friends)
        {
            await friend.DisposeAsync();
        }
    }

    [Fact]
    public async Task Friends_see_each_other_online_in_a_battle_and_gone_with_the_time_last_seen()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await using var eve = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        await ann.Socket.UpdateStatusAsync("{\"state\":\"online\"}");

        // Following answers with who of them is online now: friends only.
        var now = Assert.Single((await bea.Socket.FollowUsersAsync([ann.Session.UserId])).Presences);
        Assert.Equal((ann.Session.UserId, "{\"state\":\"online\"}"), (now.UserId, now.Status));
        // Following someone who is not a friend is not an error; the player is merely missing from
        // the answer. Eve thus cannot tell that ann is online.
        Assert.Empty((await eve.Socket.FollowUsersAsync([ann.Session.UserId])).Presences);
        Assert.True(Assert.Single((await bea.Client.ListFriendsAsync(bea.Session, null, 100, null)).Friends).User.Online);
        // An invitation shows no presence.
        await eve.Client.AddFriendsAsync(eve.Session, [ann.Session.UserId]);
        // Eve's invitation is still open, so ann reads as offline to her although the line above
        // the invitation has just shown her online to bea.
        Assert.False(Assert.Single((await eve.Client.ListFriendsAsync(eve.Session, null, 100, null)).Friends).User.Online);

        await ann.Socket.UpdateStatusAsync("{\"state\":\"battle\"}");
        // A change of status reaches a follower as a join that carries the new status. Going
        // offline arrives as a leave, as checked further down.
        var battle = await bea.NextStatusAsync(e => e.Joins.Any());
        Assert.Equal("{\"state\":\"battle\"}", Assert.Single(battle.Joins).Status);

        // Five minutes pass first so that the time of leaving differs from the time ann joined.
        // Without the gap, a last-seen time that was never updated could pass the check below.
        backend.Clock.Advance(TimeSpan.FromMinutes(5));
        var leftAt = backend.Clock.GetUtcNow();
        await ann.Socket.CloseAsync();
        var gone = await bea.NextStatusAsync(e => e.Leaves.Any());
        Assert.Equal(ann.Session.UserId, Assert.Single(gone.Leaves).UserId);
        var listed = Assert.Single((await bea.Client.ListFriendsAsync(bea.Session, null, 100, null)).Friends).User;
        Assert.False(listed.Online);
        // The time arrives as text, so both sides are compared as Unix milliseconds. Differences
        // in offset notation or in digits finer than a millisecond then do not matter.
        Assert.Equal(leftAt.ToUnixTimeMilliseconds(), DateTimeOffset.Parse(listed.UpdateTime, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds());
        Assert.Empty(eve.ReceivedStatuses());
    }

    [Fact]
    public async Task Presence_stops_at_a_block_and_a_cleared_status_hides_the_player()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        await bea.Socket.FollowUsersAsync([ann.Session.UserId]);
        await ann.Socket.UpdateStatusAsync("{\"state\":\"online\"}");
        await bea.NextStatusAsync(e => e.Joins.Any());

        // A null status takes the player out of sight while the socket stays open. Followers see a
        // leave, the same as for a closed connection.
        await ann.Socket.UpdateStatusAsync(null);
        Assert.Equal(ann.Session.UserId, Assert.Single((await bea.NextStatusAsync(e => e.Leaves.Any())).Leaves).UserId);

        await ann.Client.BlockFriendsAsync(ann.Session, [bea.Session.UserId]);
        await ann.Socket.UpdateStatusAsync("{\"state\":\"online\"}");
        Assert.Empty((await bea.Socket.FollowUsersAsync([ann.Session.UserId])).Presences);
        // The join and the leave were already taken by the waits above, so an entry here would be
        // a new one that got past the block.
        Assert.Empty(bea.ReceivedStatuses());
    }

    /// <summary>
    /// The first player's call is the invitation and the second's call back accepts it. The order
    /// matters to callers that count notifications: the second player is left with a friend
    /// invitation from the first.
    /// </summary>
    internal static async Task MakeFriendsAsync(OnlinePlayer first, OnlinePlayer second)
    {
        await first.Client.AddFriendsAsync(first.Session, [second.Session.UserId]);
        await second.Client.AddFriendsAsync(second.Session, [first.Session.UserId]);
    }

    /// <summary>
    /// Calls without a payload use the client's overload that sends none, which is not the same as
    /// sending an empty object. The reply has to be a JSON object, or AsObject throws. A refusal by
    /// the server surfaces as ApiResponseException, whose status code many tests check.
    /// </summary>
    internal static async Task<JsonObject> RpcAsync(OnlinePlayer player, string id, JsonObject? payload = null) =>
        JsonNode.Parse((payload is null ? await player.Client.RpcAsync(player.Session, id)
            : await player.Client.RpcAsync(player.Session, id, payload.ToJsonString())).Payload)!.AsObject();

    /// <summary>
    /// Reads one page of at most 100 entries in all states and keeps the server's order, which the
    /// paging test compares against. A player with more friends than that would be cut short.
    /// </summary>
    private static async Task<List<(string Id, int State)>> StatesAsync(OnlinePlayer player) =>
        [.. (await player.Client.ListFriendsAsync(player.Session, null, 100, null)).Friends.Select(f => (f.User.Id, f.State))];
}
