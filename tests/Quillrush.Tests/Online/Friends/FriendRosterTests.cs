/*
 * Covers the friend data behind the screens: loading the roster, row texts, live presence, friend
 * codes, challenges and the emote cooldown. Roster tests fill a FakeSocial, load from it and then
 * apply status events by hand. Time comes from the fixed Now or a fake clock that moves only when
 * advanced, so the boundaries are exact.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Services.Online;

namespace Quillrush.Tests.Online.Friends;

/// <summary>The friends list: every page of the cursor, the metadata the rows show, and presence applied live.</summary>
[Collection(nameof(FriendRosterTests))]
public sealed class FriendRosterTests
{
    private static readonly DateTimeOffset Now = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Five friends in pages of two take three calls. With the circling cursor the pages u0-u1 and
    /// u2-u3 repeat until MaxPages, so u4 is never reached and the repeats must not be listed
    /// twice, leaving four.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 3)]
    [InlineData(true, 4, FriendRoster.MaxPages)]
    public async Task Every_page_is_listed_and_a_cursor_that_never_ends_stops(bool stuck, int expectedFriends, int expectedCalls)
    {
        var server = new FakeSocial { StuckCursor = stuck };
        for (var i = 0; i < 5; i++)
        {
            server.Friends.Add(FakeSocial.Record("u" + i, "Friend" + i, 0));
        }

        var roster = new FriendRoster();
        await roster.Load(server);

        Assert.Equal(expectedFriends, roster.All.Count());
        Assert.Equal(expectedCalls, server.ListCalls);
    }

    /// <summary>
    /// Fields are judged one by one: a level given as text is dropped with the missing rating, yet
    /// the hero still shows. Text that isn't JSON gives an empty line instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"hero":"Sorcerer","level":4,"rating":1180}""", "Sorcerer · level 4 · rating 1180")]
    [InlineData("""{"hero":"Sorcerer","level":"4"}""", "Sorcerer")]
    [InlineData("{not json", "")]
    [InlineData("", "")]
    public void A_row_shows_what_the_metadata_holds_and_damaged_metadata_shows_nothing(string metadata, string details)
    {
        var friend = Friend.From(FakeSocial.Record("u1", "Wren", 0, metadata: metadata));

        Assert.Equal("Wren", friend.Name);
        Assert.Equal(details, friend.Details());
    }

    /// <summary>
    /// The cases step through the units: 720 seconds reads as 12 minutes and 30 hours as yesterday.
    /// </summary>
    [Theory]
    [InlineData(FriendPresence.Online, null, "Online")]
    [InlineData(FriendPresence.InBattle, null, "In a battle")]
    [InlineData(FriendPresence.Offline, 30, "Last seen just now")]
    [InlineData(FriendPresence.Offline, 60 * 12, "Last seen 12 min ago")]
    [InlineData(FriendPresence.Offline, 60 * 60 * 5, "Last seen 5 h ago")]
    [InlineData(FriendPresence.Offline, 60 * 60 * 30, "Last seen yesterday")]
    [InlineData(FriendPresence.Offline, 60 * 60 * 24 * 9, "Last seen 9 days ago")]
    public void Presence_reads_online_in_a_battle_or_last_seen(FriendPresence presence, int? secondsAgo, string expected)
    {
        var friend = new Friend("u1", "Wren", FriendRelation.Mutual, "", 0, 0, presence, secondsAgo is { } s ? Now.AddSeconds(-s) : null);

        Assert.Equal(expected, friend.PresenceText(Now));
    }

    [Fact]
    public async Task Status_events_set_presence_of_mutual_friends_only_and_a_leave_is_last_seen_now()
    {
        var server = new FakeSocial();
        server.Friends.AddRange([FakeSocial.Record("u1", "Wren", 0), FakeSocial.Record("u2", "Ash", 0), FakeSocial.Record("u3", "Moss", 2)]);
        var roster = new FriendRoster();
        await roster.Load(server);
        var changes = 0;
        // Subscribed after Load, so the count covers just the three Apply calls below.
        roster.Changed += () => changes++;

        roster.Apply([new UserStatus("u1", FriendsService.BattleStatus), new UserStatus("u3", FriendsService.OnlineStatus)], [], Now);
        Assert.Equal(FriendPresence.InBattle, roster.ById("u1")!.Presence);
        // Moss has state 2, not mutual, so the online status sent for u3 must be ignored.
        Assert.Equal(FriendPresence.Offline, roster.ById("u3")!.Presence);

        // A status change comes as a leave and a join of the same user: the join wins.
        roster.Apply([new UserStatus("u1", FriendsService.OnlineStatus)], [new UserStatus("u1", FriendsService.BattleStatus)], Now);
        Assert.Equal(FriendPresence.Online, roster.ById("u1")!.Presence);
        Assert.Equal(["Wren", "Ash"], roster.Mutual.Select(f => f.Name));

        roster.Apply([], [new UserStatus("u1", null)], Now);
        Assert.Equal(FriendPresence.Offline, roster.ById("u1")!.Presence);
        // The time passed to Apply becomes the last-seen time, which makes the age zero here.
        Assert.Equal("Last seen just now", roster.ById("u1")!.PresenceText(Now));
        // One event for each Apply, even when a call carries several users or both a leave and a
        // join.
        Assert.Equal(3, changes);
    }

    /// <summary>
    /// Spaces and dashes are removed and letters raised before the check. Seven or nine characters
    /// fail, and so do O and I, which the alphabet lacks.
    /// </summary>
    [Theory]
    [InlineData("abcd 2345", "ABCD2345")]
    [InlineData(" ABCD-2345 ", "ABCD2345")]
    [InlineData("ABCD234", null)]
    [InlineData("ABCD23450", null)]
    [InlineData("ABCD2O45", null)]
    [InlineData("ABCD2I45", null)]
    [InlineData("", null)]
    public void A_typed_code_ignores_case_and_spaces_and_must_be_eight_of_the_alphabet(string typed, string? expected) =>
        Assert.Equal(expected, FriendCode.Normalize(typed));

    [Fact]
    public void A_challenge_lapses_after_its_expiry_and_the_same_match_waits_once()
    {
        var time = new FakeTimeProvider(Now);
        var inbox = new ChallengeInbox(time);
        var challenge = new Challenge("n1", "m1", "u1", "Wren", true, Now.AddMinutes(2));

        Assert.True(inbox.Add(challenge));
        // A new notice id doesn't make a new challenge; the match id decides.
        Assert.False(inbox.Add(challenge with { NoticeId = "n2" }));
        Assert.Equal("2:00 left", inbox.Current!.TimeLeft(time.GetUtcNow()));
        time.Advance(TimeSpan.FromSeconds(119));
        Assert.Equal("0:01 left", inbox.Current!.TimeLeft(time.GetUtcNow()));
        time.Advance(TimeSpan.FromSeconds(1));
        // Exactly 120 seconds have passed, so a challenge is already gone at its expiry, not just
        // after it.
        Assert.Null(inbox.Current);
        // The copy has a new match id but the same past expiry, so it is refused as lapsed.
        Assert.False(inbox.Add(challenge with { MatchId = "m2" }));
    }

    [Fact]
    public void The_emote_button_allows_one_emote_every_three_seconds()
    {
        var time = new FakeTimeProvider(Now);
        var cooldown = new EmoteCooldown(time);

        Assert.True(cooldown.TrySend());
        Assert.False(cooldown.TrySend());
        time.Advance(TimeSpan.FromSeconds(2.9));
        Assert.False(cooldown.TrySend());
        // A refused try doesn't restart the wait: 0.1 seconds remain of the three, and after them
        // sending works.
        Assert.Equal(TimeSpan.FromSeconds(0.1), cooldown.Remaining);
        time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(cooldown.TrySend());
    }
}
