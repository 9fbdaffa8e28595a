/*
 * Sends malformed, oversized, unauthenticated and excessive social requests and checks that they
 * are refused and that other players' data stays as it was. SocialCast sets up the players once
 * for the class and files their ids by role in Names. The table in Calls refers to them by
 * placeholders such as {friend}, which Fill replaces just before the raw request is sent with the
 * caller's token. Tests that change or use up something of a player's own join extra players on
 * the same backend.
 */
using System.Text.Json.Nodes;
using Nakama;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Server.Tests.Support;
using static Quillrush.Server.Tests.Social.FriendsProtocolTests;

namespace Quillrush.Server.Tests.Social;

/// <summary>
/// Players met by the hostile calls: the caller, a friend, a stranger, a player who blocked the caller, and a challenge
/// between two others whose match id the caller has no business with.
/// </summary>
public sealed class SocialCast : BackendFixture, IAsyncLifetime
{
    /// <summary>
    /// Holds the players made by PlayerAsync, so that their connections last for all tests of the
    /// class and can be closed at the end.
    /// </summary>
    private readonly List<OnlinePlayer> _players = [];

    /// <summary>
    /// Maps a role to a user id, with one exception: "othersChallenge" maps to a match id. The keys
    /// are the placeholder names that Fill understands, so renaming one means changing the table as
    /// well.
    /// </summary>
    public Dictionary<string, string> Names { get; } = [];

    public string CallerToken { get; private set; } = "";

    /// <summary>
    /// Implemented explicitly so that the test runner calls this version through the interface. The
    /// plain InitializeAsync() inside is the base fixture's and does not call itself; it must come
    /// first because the players need a running backend to join.
    /// </summary>
    async Task IAsyncLifetime.InitializeAsync()
    {
        await InitializeAsync();
        var caller = await PlayerAsync("self");
        var friend = await PlayerAsync("friend");
        await PlayerAsync("stranger");
        var blocker = await PlayerAsync("blocker");
        var other = await PlayerAsync("other");
        await MakeFriendsAsync(caller, friend);
        await MakeFriendsAsync(friend, other);
        await blocker.Client.BlockFriendsAsync(blocker.Session, [caller.Session.UserId]);
        // Challenges go between friends, so this has to follow the friendship of friend and other.
        // The caller is a friend of the challenger yet no party to the match, which makes the id a
        // real one that must still answer 404.
        Names["othersChallenge"] = (string)(await RpcAsync(friend, "challenge", new JsonObject { ["userId"] = other.Session.UserId }))["matchId"]!;
        CallerToken = caller.Session.AuthToken;
    }

    /// <summary>
    /// Players are closed before the base fixture takes down the backend they are connected to.
    /// </summary>
    async Task IAsyncLifetime.DisposeAsync()
    {
        foreach (var player in _players)
        {
            await player.DisposeAsync();
        }

        await DisposeAsync();
    }

    private async Task<OnlinePlayer> PlayerAsync(string role)
    {
        var player = await OnlinePlayer.JoinAsync(this);
        _players.Add(player);
        Names[role] = player.Session.UserId;
        return player;
    }
}

/// <summary>What a hostile client may send to the social calls, and what each gets: a clear refusal, and nothing changed.</summary>
public sealed class HostileSocialCallTests(SocialCast cast) : IClassFixture<SocialCast>
{
    /// <summary>
    /// Each row holds method, path, payload and expected status. The property is static and cannot
    /// reach the cast's ids, hence the placeholders. A request wrong in itself gets 400, such as a
    /// wrong type, a duplicate key, a limit out of range or the caller naming themselves. A
    /// well-formed request for something out of the caller's reach gets 404; a stranger, a blocker
    /// and a player who does not exist all look alike.
    /// </summary>
    public static TheoryData<string, string, string?, int> Calls => new()
    {
        { "POST", "v2/rpc/challenge", """{"userId":null}""", 400 },
        { "POST", "v2/rpc/challenge", """{"userId":5}""", 400 },
        { "POST", "v2/rpc/challenge", "{\"userId\":\"" + new string('x', 200) + "\"}", 400 },
        { "POST", "v2/rpc/challenge", """{"userId":"{friend}","rated":"yes"}""", 400 },
        { "POST", "v2/rpc/challenge", """{"userId":"{friend}","rated":null}""", 400 },
        { "POST", "v2/rpc/challenge", """{"userId":"{friend}","userId":"{friend}"}""", 400 },
        { "POST", "v2/rpc/challenge", "[1,2]", 400 },
        { "POST", "v2/rpc/challenge", "{\"userId\":\"{friend}\",\"pad\":\"" + new string('x', 5000) + "\"}", 400 },
        { "POST", "v2/rpc/challenge", """{"userId":"{self}"}""", 400 },
        { "POST", "v2/rpc/challenge", """{"userId":"{stranger}"}""", 404 },
        { "POST", "v2/rpc/challenge", """{"userId":"{blocker}"}""", 404 },
        { "POST", "v2/rpc/challenge", """{"userId":"no-such-player"}""", 404 },
        { "POST", "v2/rpc/challenge_decline", """{"matchId":"{othersChallenge}"}""", 404 },
        { "POST", "v2/rpc/challenge_decline", """{}""", 400 },
        { "POST", "v2/rpc/rematch", """{"matchId":"{othersChallenge}"}""", 404 },
        { "POST", "v2/rpc/rematch", """{"matchId":["x"]}""", 400 },
        { "POST", "v2/rpc/player_card", """{"userId":"{stranger}"}""", 404 },
        { "POST", "v2/rpc/player_card", """{"userId":"{blocker}"}""", 404 },
        { "POST", "v2/rpc/friend_add_code", """{"code":5}""", 400 },
        { "POST", "v2/rpc/friend_add_code", "{\"code\":\"" + new string('2', 100) + "\"}", 400 },
        { "POST", "v2/rpc/friend_add_code", """{"code":"!!!!!!!!"}""", 404 },
        { "GET", "v2/friend?limit=0", null, 400 },
        { "GET", "v2/friend?limit=1001", null, 400 },
        { "GET", "v2/friend?limit=ten", null, 400 },
        { "GET", "v2/friend?state=4", null, 400 },
        { "GET", "v2/friend?cursor=not-a-cursor", null, 400 },
        { "POST", "v2/friend?ids={self}", null, 400 },
        { "POST", "v2/friend?ids=no-such-player", null, 404 },
        { "POST", "v2/friend?ids={blocker}", null, 404 },
        { "POST", "v2/friend?usernames=" + new string('u', 300), null, 404 },
        { "POST", "v2/friend?" + string.Concat(Enumerable.Repeat("ids={friend}&", 101)), null, 400 },
        { "POST", "v2/friend", null, 400 },
        { "POST", "v2/friend/block?ids={self}", null, 400 },
        { "GET", "v2/notification?limit=101", null, 400 },
        { "GET", "v2/notification?cacheable_cursor=%25%25", null, 400 },
        { "DELETE", "v2/notification?" + string.Concat(Enumerable.Repeat("ids=x&", 101)), null, 400 },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task A_hostile_call_is_refused_with_a_clear_error(string method, string path, string? payload, int status)
    {
        // An RPC body is a JSON string that contains the payload text, so the payload is filled in
        // first and then encoded once more as a string. Flaws such as a duplicate key thus stay
        // inside the text and reach the call unchanged.
        var (answer, body) = await cast.SendAsync(new HttpMethod(method), cast.Url(Fill(path)),
            payload is null ? null : JsonValue.Create(Fill(payload)).ToJsonString(),
            request => request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + cast.CallerToken));

        Assert.Equal(status, answer);
        Assert.False(string.IsNullOrWhiteSpace((string?)body!["message"]));
        // The code in the body must agree with the HTTP status: 3 goes with 400, and 5 with 404,
        // the one other status in the table. A row with a third status would need its own arm
        // here.
        Assert.Equal(status switch { 400 => 3, _ => 5 }, (int)body["code"]!);
    }

    [Theory]
    [InlineData("GET", "v2/friend")]
    [InlineData("GET", "v2/notification")]
    [InlineData("POST", "v2/rpc/friend_code")]
    public async Task A_call_without_a_session_is_refused(string method, string path)
    {
        var (status, _) = await cast.SendAsync(new HttpMethod(method), cast.Url(path));
        Assert.Equal(401, status);
    }

    [Fact]
    public async Task No_player_deletes_or_reads_another_players_notifications_or_history()
    {
        await using var ann = await OnlinePlayer.JoinAsync(cast);
        await using var bea = await OnlinePlayer.JoinAsync(cast);
        await ann.Client.AddFriendsAsync(ann.Session, [bea.Session.UserId]);
        var invite = Assert.Single((await bea.Client.ListNotificationsAsync(bea.Session, 100)).Notifications);

        // Deleting someone else's notification raises no error, so the call's success proves
        // nothing. The proof is that bea's list still holds the invitation.
        await ann.Client.DeleteNotificationsAsync(ann.Session, [invite.Id]);

        Assert.Equal(invite.Id, Assert.Single((await bea.Client.ListNotificationsAsync(bea.Session, 100)).Notifications).Id);
        Assert.Empty((await ann.Client.ListNotificationsAsync(ann.Session, 100)).Notifications);
        Assert.Empty((await ann.Client.ListUsersStorageObjectsAsync(ann.Session, MatchHistory.Collection, bea.Session.UserId, 100)).Objects);
    }

    [Theory]
    [InlineData("friend_code")]
    [InlineData("invite")]
    public async Task A_player_flooding_the_social_calls_is_slowed_down(string call)
    {
        // A new player starts with an unused allowance, and the flood does not slow down the
        // shared caller in other tests.
        await using var ann = await OnlinePlayer.JoinAsync(cast);
        var refused = 0;
        for (var i = 0; i < RpcThrottle.Burst * 2; i++)
        {
            try
            {
                await (call == "invite" ? ann.Client.AddFriendsAsync(ann.Session, [cast.Names["stranger"]]) : RpcAsync(ann, call));
            }
            catch (ApiResponseException e) when (e.StatusCode == 429)
            {
                refused++;
            }
        }

        // With twice Burst calls sent, at least one must be refused and at least Burst must get
        // through. If Burst were 10, 20 calls would allow 1 to 10 refusals. Any error other than
        // 429 escapes the catch and fails the test.
        Assert.InRange(refused, 1, RpcThrottle.Burst);
    }

    [Fact]
    public async Task Status_calls_past_their_bounds_get_an_error_and_the_socket_goes_on()
    {
        await using var ann = await OnlinePlayer.JoinAsync(cast);
        // Each of the three calls goes one past its limit: a status one byte too long, one id too
        // many, and one user name too many.
        await Assert.ThrowsAnyAsync<Exception>(() => ann.Socket.UpdateStatusAsync(new string('s', StatusPresences.MaxStatusBytes + 1)));
        await Assert.ThrowsAnyAsync<Exception>(() =>
            ann.Socket.FollowUsersAsync([.. Enumerable.Range(0, StatusPresences.MaxFollowed + 1).Select(i => "user-" + i)]));
        await Assert.ThrowsAnyAsync<Exception>(() =>
            ann.Socket.FollowUsersAsync([], [.. Enumerable.Range(0, SocialHub.MaxUsernames + 1).Select(i => "name-" + i)]));
        // Ann is no friend of this player, so an empty answer is expected. What counts is that the
        // same socket still answers after three errors.
        Assert.Empty((await ann.Socket.FollowUsersAsync([cast.Names["friend"]])).Presences);
    }

    /// <summary>
    /// Replaces every known placeholder in turn; text without any passes through unchanged, and an
    /// unknown name in braces is sent as it stands. The cast must be initialised first, since Names
    /// is empty until then.
    /// </summary>
    private string Fill(string text) => cast.Names.Aggregate(text, (filled, name) => filled.Replace("{" + name.Key + "}", name.Value, StringComparison.Ordinal));
}
