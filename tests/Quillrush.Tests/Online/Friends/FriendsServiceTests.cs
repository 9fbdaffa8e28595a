/*
 * Exercises FriendsService against FakeSocial, whose lists of friends, notices, presences and
 * board records a test fills first and whose recorded calls it checks afterwards. Rpcs maps the
 * name of a server call to the function that answers it with JSON text. The clock stands at noon
 * UTC on 3 January 2027, so whether a challenge has lapsed depends on the times written in the
 * payloads. Tests that feed in notices call Refresh first, because the names shown and the block
 * on a player come from the loaded friend list, not from the notice.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Services.Online;

namespace Quillrush.Tests.Online.Friends;

/// <summary>The friend calls, challenges and notifications through the service, against a small fake of the server.</summary>
[Collection(nameof(FriendsServiceTests))]
public sealed class FriendsServiceTests
{
    /// <summary>
    /// Expiry times in the payloads are chosen around this instant: 12:01 is still open, 11:59 has
    /// lapsed.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);
    private readonly FakeSocial _server = new();
    private readonly FakeTimeProvider _time = new(Now);
    private readonly FriendsService _service;

    /// <summary>
    /// The third argument runs the service's callbacks on the spot, so events have been raised by
    /// the time a call returns and the asserts need no waiting.
    /// </summary>
    public FriendsServiceTests() => _service = new FriendsService(_server, _time, action => action());

    /// <summary>
    /// The first row has a letter O among its digits and is refused with 0 server calls. The others
    /// are well formed; case and the space are evened out, so "abcd 2345" reaches the server as
    /// "ABCD2345".
    /// </summary>
    [Theory]
    [InlineData("ABCD 2O45", false, FriendCode.WrongShape, 0)]
    [InlineData("zzzz 9999", false, "No player has that code.", 1)]
    [InlineData("abcd 2345", true, "Invitation sent to Wren.", 1)]
    [InlineData("wxyz 2345", true, "You and Wren are friends now.", 1)]
    public async Task Adding_by_code_checks_its_shape_first_and_says_what_the_server_did_by_the_hero_s_name(string typed, bool ok, string message, int calls)
    {
        // The answer's user name is the account's id: the message names the hero as the friends list does.
        _server.Rpcs[SocialRpcs.AddByCode] = payload =>
        {
            // The state in the answer picks the message: 1 is an invitation sent, 0 a friendship
            // made. Any other code throws, and the exception's text becomes the outcome's message,
            // as the "zzzz 9999" row expects.
            var state = JsonDocument.Parse(payload).RootElement.GetProperty("code").GetString() switch
            {
                "ABCD2345" => 1,
                "WXYZ2345" => 0,
                _ => throw new Nakama.ApiResponseException(404, "No player has that code.", 5),
            };
            // The record must exist before the answer goes back: it alone links u1 to the name
            // Wren, while the answer carries "fb-id-123".
            _server.Friends.Add(FakeSocial.Record("u1", "Wren", state));
            return $$"""{"userId":"u1","username":"fb-id-123","state":{{state}}}""";
        };

        var outcome = await _service.AddByCode(typed);

        Assert.Equal((ok, message), (outcome.Ok, outcome.Message));
        Assert.Equal(calls, _server.RpcCalls.Count);
    }

    [Fact]
    public async Task A_challenge_asks_for_the_friend_and_the_rating_and_a_garbled_answer_is_no_challenge()
    {
        _server.Rpcs[SocialRpcs.Challenge] = _ => """{"matchId":"m1","expiresAt":"2027-01-03T12:02:00Z"}""";

        var (sent, message) = await _service.Challenge("u1", "Wren", rated: true);

        // The expiry is read from the answer: 12:02 is two minutes after the fixed noon.
        Assert.Equal(new SentChallenge("m1", Now.AddMinutes(2)), sent);
        Assert.Equal("Challenge sent to Wren.", message);
        using var asked = JsonDocument.Parse(_server.RpcCalls.Single().Payload);
        Assert.Equal("u1", asked.RootElement.GetProperty("userId").GetString());
        Assert.True(asked.RootElement.GetProperty("rated").GetBoolean());

        // An empty match id with no expiry parses as JSON but names no match, so the result must
        // be null rather than a half-filled challenge.
        _server.Rpcs[SocialRpcs.Challenge] = _ => """{"matchId":""}""";
        Assert.Null((await _service.Challenge("u1", "Wren", rated: false)).Sent);
    }

    [Fact]
    public async Task Notices_kept_while_away_an_open_challenge_waits_and_the_rest_are_told_once_and_deleted()
    {
        // Loaded before the notices are read, so that u1 and u2 resolve to Wren and Ash instead of
        // the "fb-id" names in the payloads.
        _server.Friends.AddRange([FakeSocial.Record("u1", "Wren", 0), FakeSocial.Record("u2", "Ash", 0)]);
        await _service.Refresh();
        // One notice of each fate: n1 has a minute left, n2 lapsed a minute ago, n3 reports a
        // refusal and n4 cannot be parsed.
        _server.Notices.AddRange(
        [
            Notice("n1", SocialCodes.Challenge, """{"matchId":"m1","fromUserId":"u1","fromUsername":"fb-id-1","rated":true,"expiresAt":"2027-01-03T12:01:00Z"}"""),
            Notice("n2", SocialCodes.Challenge, """{"matchId":"m0","fromUserId":"u1","fromUsername":"fb-id-1","rated":false,"expiresAt":"2027-01-03T11:59:00Z"}"""),
            Notice("n3", SocialCodes.ChallengeDeclined, """{"matchId":"m9","byUsername":"fb-id-2"}""", sender: "u2"),
            Notice("n4", SocialCodes.Challenge, "{garbled"),
        ]);
        var arrived = new List<Challenge>();
        var closed = new List<(string, string)>();
        _service.ChallengeArrived += arrived.Add;
        _service.ChallengeClosed += (match, words) => closed.Add((match, words));

        await _service.ReadStoredNotices();

        Assert.Equal([("m1", "Wren")], arrived.Select(c => (c.MatchId, c.FromName)));
        // The decline names its player by the notice's sender, u2, which is why the text says Ash.
        // The lapsed n2 raises no closing event.
        Assert.Equal([("m9", "Ash declined your challenge.")], closed);
        // n1 is kept on the server because its challenge is still open; even the garbled n4 is
        // deleted, so it does not come back at the next read. Sorting makes the check independent
        // of the order of deletion.
        Assert.Equal(["n2", "n3", "n4"], _server.Deleted.Order());

        // The same challenge arriving live as well is shown once.
        _server.RaiseNotice(_server.Notices[0]);
        Assert.Single(arrived);
    }

    [Fact]
    public async Task A_challenge_from_a_blocked_player_is_never_shown()
    {
        // The relation reaches the service through Refresh, so this record has to be in place
        // before the notice is handled.
        _server.Friends.Add(FakeSocial.Record("u1", "Wren", (int)FriendRelation.Blocked));
        await _service.Refresh();
        var arrived = new List<Challenge>();
        _service.ChallengeArrived += arrived.Add;

        // The notice is otherwise sound and has a minute left, which leaves the block as the
        // reason for dropping it.
        _service.Handle(Notice("n1", SocialCodes.Challenge, """{"matchId":"m1","fromUserId":"u1","fromUsername":"Wren","rated":true,"expiresAt":"2027-01-03T12:01:00Z"}"""), live: true);

        Assert.Empty(arrived);
        Assert.Null(_service.Challenges.Current);
    }

    [Fact]
    public async Task Declining_a_challenge_tells_the_server_and_deletes_its_notice()
    {
        _server.Rpcs[SocialRpcs.DeclineChallenge] = _ => "{}";
        var challenge = new Challenge("n1", "m1", "u1", "Wren", false, Now.AddMinutes(2));
        // Queued directly, with no notice received. The challenge itself carries both ids that
        // declining needs: m1 for the server call and n1 for the deletion.
        _service.Challenges.Add(challenge);

        await _service.DeclineChallenge(challenge);

        Assert.Null(_service.Challenges.Current);
        Assert.Equal((SocialRpcs.DeclineChallenge, """{"matchId":"m1"}"""), _server.RpcCalls.Single());
        Assert.Equal(["n1"], _server.Deleted);
    }

    [Fact]
    public async Task Sign_in_says_online_follows_mutual_friends_only_and_a_removed_friend_is_unfollowed()
    {
        // State 0 is a mutual friend; Ash, with state 1, is still an invitation and must not be
        // followed.
        _server.Friends.AddRange([FakeSocial.Record("u1", "Wren", 0), FakeSocial.Record("u2", "Ash", 1), FakeSocial.Record("u3", "Moss", 0)]);
        _server.Presences.Add(new UserStatus("u1", FriendsService.OnlineStatus));

        await _service.Attach(_server);
        await _service.Refresh();

        Assert.Equal([FriendsService.OnlineStatus], _server.Statuses);
        // Each id appears once although both Attach and Refresh have run. The order matches the
        // names, Moss before Wren, not the order in which the records were added.
        Assert.Equal(["u3", "u1"], _server.Followed);
        Assert.Equal(FriendPresence.Online, _service.Roster.ById("u1")!.Presence);

        var outcome = await _service.Remove(_service.Roster.ById("u3")!);
        Assert.Equal("Moss is no longer your friend.", outcome.Message);
        Assert.Equal(["u3"], _server.Unfollowed);

        // The first list holds arrivals and the second departures, so u1 leaves and the roster
        // turns Wren from online to offline without another Refresh.
        _server.RaisePresence([], [new UserStatus("u1", null)]);
        Assert.Equal(FriendPresence.Offline, _service.Roster.ById("u1")!.Presence);
    }

    [Fact]
    public async Task The_daily_board_s_friends_are_asked_by_their_ids_and_shown_by_rank_with_names()
    {
        _server.Friends.AddRange([FakeSocial.Record("u1", "Wren", 0), FakeSocial.Record("u2", "Ash", 0), FakeSocial.Record("u4", "Fern", 1)]);
        // Returned out of rank order and with a stranger, x, at the top, so the service has to
        // sort and to leave out owners who are not friends.
        _server.BoardRecords.AddRange([new OwnerRecord("u2", "7", "90", null), new OwnerRecord("u1", "2", "140", null), new OwnerRecord("x", "1", "200", null)]);
        await _service.Refresh();

        var friends = await _service.FriendsOnBoard("daily_20270103");

        Assert.Equal([("Wren", "2", "140"), ("Ash", "7", "90")], friends);
        // Fern is missing from the query because her state is 1, an invitation.
        Assert.Equal(["u2", "u1"], _server.OwnerQueries.Single());
    }

    [Fact]
    public void The_history_keeps_the_newest_twenty_and_skips_a_damaged_entry()
    {
        // Entry 1 lacks nearly all its fields, which leaves 21 whole entries, one more than the
        // twenty to keep. Even entries are wins at +12 and odd ones losses at -8.
        var battles = Enumerable.Range(0, 22).Select(i => i == 1
            ? """{"opponentName":"Nobody"}"""
            : $$"""{"matchId":"m{{i}}","opponentId":"u{{i}}","opponentName":"P{{i}}","result":"{{(i % 2 == 0 ? "win" : "loss")}}","ratingChange":{{(i % 2 == 0 ? 12 : -8)}},"rated":true,"words":["QUILL"],"opponentWords":["INK"],"endedAt":"2027-01-03T11:00:00Z"}""");
        var history = MatchHistory.Parse("{\"battles\":[" + string.Join(",", battles) + "]}");

        Assert.Equal(MatchHistory.Kept, history.Count);
        Assert.Equal(("P0", "Won", "+12"), (history[0].OpponentName, history[0].ResultText, history[0].RatingText));
        // With entry 1 skipped, the list runs P0, P2, P3, so index 2 is P3, an odd entry and
        // therefore a loss.
        Assert.Equal(("P3", "Lost", "-8"), (history[2].OpponentName, history[2].ResultText, history[2].RatingText));
        Assert.DoesNotContain(history, b => b.OpponentName == "Nobody");
        // Text cut off in the middle gives an empty history instead of an exception.
        Assert.Empty(MatchHistory.Parse("{\"battles\":"));
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_challenge_is_told_on_the_desktop_only_while_the_window_is_in_the_background(bool focused, bool desktopReady, bool told)
    {
        var desktop = new Services.Notifications.RecordingNotifications(desktopReady);
        var alert = new ChallengeAlert(() => desktop) { Focused = focused };

        // Tell's result has to agree with what the desktop received: true goes with one pending
        // notification, false with none.
        Assert.Equal(told, alert.Tell(new Challenge("n1", "m1", "u1", "Wren", true, Now.AddMinutes(2)), new DateTime(2027, 1, 3, 13, 0, 0)));
        Assert.Equal(told ? ["Wren challenges you to a rated battle!"] : [], desktop.Pending.Select(n => n.Body));
    }

    /// <summary>
    /// The last character of the id becomes the last digit of the minute, so "n3" is stamped 11:53.
    /// Ids must therefore end in a digit, and a higher digit means a later notice.
    /// </summary>
    private static SocialNotice Notice(string id, int code, string content, string sender = "u1") =>
        new(id, code, "subject", content, sender, "2027-01-03T11:5" + id[^1] + ":00Z");
}
