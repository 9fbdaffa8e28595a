/*
 * Plays friendly matches between real clients on a running backend and checks what each side is
 * told, may read and is refused. A test befriends its players with the imported MakeFriendsAsync,
 * opens a match through the challenge RPC and has both join it. HandshakeAsync then takes the
 * match to Starting, FightAsync builds on that to reach a win quickly, and FinishedMatchAsync
 * wraps the whole path for a test that needs just an ended match. The tests share one backend and
 * its clock, which they move by hand, so they join new players and count time from wherever the
 * clock stands.
 */
using System.Text.Json.Nodes;
using Nakama;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.Tests.Client;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Server.Tests.Support;
using static Quillrush.Server.Tests.Social.FriendsProtocolTests;

namespace Quillrush.Server.Tests.Social;

/// <summary>Challenges, rematches, emotes and the match history over loopback, two real clients on one driven clock.</summary>
public sealed class FriendlyMatchProtocolTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task A_challenge_accepted_is_fought_recorded_in_both_histories_and_played_again_when_both_ask()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);

        // The answer gives the challenger the match id and expiry. The friend learns both from the
        // notification, so the two copies have to agree or the players would join different
        // matches or count down to different times.
        var challenge = await RpcAsync(ann, "challenge", new JsonObject { ["userId"] = bea.Session.UserId, ["rated"] = false });
        var matchId = (string)challenge["matchId"]!;
        var notified = await bea.NextNotificationAsync(NotificationCodes.Challenge);
        var content = JsonNode.Parse(notified.Content)!;
        Assert.Equal((matchId, ann.Session.UserId, ann.Session.Username, false),
            ((string)content["matchId"]!, (string)content["fromUserId"]!, (string)content["fromUsername"]!, (bool)content["rated"]!));
        Assert.Equal((string?)challenge["expiresAt"], (string?)content["expiresAt"]);

        await ann.JoinAsync(matchId);
        await bea.JoinAsync(matchId);
        // The word is the single one found in the whole battle. It comes back below as the entire
        // word list in the history and as the winner's longest word on the player card.
        var (winner, loser, word) = await FightAsync(ann, bea);

        var won = await winner.NextAsync(MatchOpCodes.EndOfBattle);
        Assert.True((bool)won["didWin"]!);
        // A friendly match moves no rating.
        Assert.Equal(0, (int)won["loot"]!["trophies"]!);
        Assert.Equal(1000, (int)(await RpcAsync(winner, "rating"))["eloRank"]!);

        // The history is written as the hub retires the ended match, just after the results went out.
        Assert.True(await Eventually.HoldsAsync(async () => (await HistoryAsync(loser, loser)).Count > 0));
        // The wait above polls the loser's record, while the winner's is read at once without
        // polling. The test therefore also needs the winner's record to be readable by the time
        // the loser's is.
        var battle = (await HistoryAsync(winner, winner))[0]!;
        Assert.Equal((matchId, loser.Session.UserId, "win", 0, false),
            ((string)battle["matchId"]!, (string)battle["opponentId"]!, (string)battle["result"]!, (int)battle["ratingChange"]!, (bool)battle["rated"]!));
        Assert.Equal([word], battle["words"]!.AsArray().Select(w => (string)w!));
        Assert.Equal("loss", (string?)(await HistoryAsync(loser, loser))[0]!["result"]);
        // Only the owner reads it, and only the server writes it.
        Assert.Empty(await HistoryAsync(loser, winner));
        var write = await Assert.ThrowsAsync<ApiResponseException>(() => winner.Client.WriteStorageObjectsAsync(winner.Session,
            [new WriteStorageObject { Collection = MatchHistory.Collection, Key = MatchHistory.Key, Value = "{\"battles\":[]}" }]));
        Assert.Equal(403, write.StatusCode);

        // The card is asked for by the loser, who may see it as a friend. The winner is a new
        // player with one battle behind them, hence exactly 1 win, 0 losses and the word just
        // found.
        var card = await RpcAsync(loser, "player_card", new JsonObject { ["userId"] = winner.Session.UserId });
        Assert.Equal(("Ember Nib", 1, 0, word), ((string)card["hero"]!, (int)card["wins"]!, (int)card["losses"]!, (string)card["longestWord"]!));

        // A rematch takes two requests naming the ended match. The first gets "waiting"; the
        // second completes the pair, gets "ready" and carries the id of a new match.
        Assert.Equal("waiting", (string?)(await RpcAsync(ann, "rematch", new JsonObject { ["matchId"] = matchId }))["state"]);
        var ready = await RpcAsync(bea, "rematch", new JsonObject { ["matchId"] = matchId });
        Assert.Equal("ready", (string?)ready["state"]);
        var rematchId = (string)ready["matchId"]!;
        // Both players are notified, including bea, who already has the id from her own answer.
        // For ann the notification matters more, as her request returned before the new match
        // existed.
        foreach (var player in new[] { ann, bea })
        {
            Assert.Equal(rematchId, (string?)JsonNode.Parse((await player.NextNotificationAsync(NotificationCodes.Rematch)).Content)!["matchId"]);
        }

        // Asking again once the rematch is ready has to give the same id. A second match here
        // would leave the two players waiting in different ones.
        Assert.Equal(rematchId, (string?)(await RpcAsync(ann, "rematch", new JsonObject { ["matchId"] = matchId }))["matchId"]);
        await ann.JoinAsync(rematchId);
        await bea.JoinAsync(rematchId);
        await HandshakeAsync(ann, bea);
    }

    /// <summary>
    /// Two separate causes lead to the same "left" answer: the rematch window running out on the
    /// clock, and the opponent's socket closing while the window is still open. Ann plays a
    /// different friend for each, so the first case leaves nothing behind for the second.
    /// </summary>
    [Fact]
    public async Task A_rematch_asked_too_late_or_after_the_other_went_finds_them_left()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await using var cal = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        await MakeFriendsAsync(ann, cal);

        var late = await FinishedMatchAsync(ann, bea);
        backend.Clock.Advance(Rematches.Window + TimeSpan.FromSeconds(1));
        Assert.Equal("left", (string?)(await RpcAsync(ann, "rematch", new JsonObject { ["matchId"] = late }))["state"]);

        var gone = await FinishedMatchAsync(ann, cal);
        await cal.Socket.CloseAsync();
        // The server learns of the closed socket in its own time, so the request is repeated until
        // the answer turns to "left". An early request may still be answered as if cal were there,
        // which is why one attempt would not do.
        Assert.True(await Eventually.HoldsAsync(async () => (string?)(await RpcAsync(ann, "rematch", new JsonObject { ["matchId"] = gone }))["state"] == "left"));
    }

    [Fact]
    public async Task A_challenge_not_taken_up_in_two_minutes_is_dropped_and_the_challenger_told()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        var matchId = (string)(await RpcAsync(ann, "challenge", new JsonObject { ["userId"] = bea.Session.UserId }))["matchId"]!;
        // The challenger has to be inside the match to receive its End state later. The expiry
        // notification reaches her as a player, but the state update is sent within the match.
        await ann.JoinAsync(matchId);

        // The two steps add up to exactly JoinWindow, so the challenge has to lapse at the limit
        // itself and not some time after it. Taking the friend's notification in between shows the
        // challenge was delivered before it lapsed.
        backend.Clock.Advance(PrivateMatches.JoinWindow - TimeSpan.FromSeconds(1));
        await bea.NextNotificationAsync(NotificationCodes.Challenge);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));

        var expired = await ann.NextNotificationAsync(NotificationCodes.ChallengeExpired);
        Assert.Equal(matchId, (string?)JsonNode.Parse(expired.Content)!["matchId"]);
        // Inside the match the expiry looks like an ordinary End state, told apart by the reason
        // in "cancelled". A player waiting there needs it to know that no battle took place.
        var end = await ann.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "End");
        Assert.Equal(Challenges.Expired, (string?)end["cancelled"]);
        var join = await Assert.ThrowsAnyAsync<Exception>(() => bea.JoinAsync(matchId));
        Assert.Contains("not found", join.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Only_the_challenged_friend_can_decline_and_the_challenger_hears_of_it()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await using var eve = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        var matchId = (string)(await RpcAsync(ann, "challenge", new JsonObject { ["userId"] = bea.Session.UserId, ["rated"] = true }))["matchId"]!;

        // Eve has no part in the challenge and ann is the one who made it, yet both get the same
        // 404. Neither attempt may harm the challenge, since bea still declines it successfully
        // below.
        foreach (var stranger in new[] { eve, ann })
        {
            var refused = await Assert.ThrowsAsync<ApiResponseException>(() => RpcAsync(stranger, "challenge_decline", new JsonObject { ["matchId"] = matchId }));
            Assert.Equal(404, refused.StatusCode);
        }

        // The refusal names the reason "not a player", which shows that the match still exists
        // after the failed declines. A dropped match answers "not found" instead, as in the expiry
        // test.
        var join = await Assert.ThrowsAnyAsync<Exception>(() => eve.JoinAsync(matchId));
        Assert.Contains("not a player", join.Message, StringComparison.Ordinal);

        // A successful decline answers with an empty object; the news goes to the challenger by
        // notification. Afterwards even the invited friend can no longer join.
        Assert.Empty(await RpcAsync(bea, "challenge_decline", new JsonObject { ["matchId"] = matchId }));
        var declined = JsonNode.Parse((await ann.NextNotificationAsync(NotificationCodes.ChallengeDeclined)).Content)!;
        Assert.Equal((matchId, bea.Session.Username), ((string)declined["matchId"]!, (string)declined["byUsername"]!));
        await Assert.ThrowsAnyAsync<Exception>(() => bea.JoinAsync(matchId));
    }

    [Fact]
    public async Task Emotes_reach_the_other_player_at_most_one_each_three_seconds_and_never_one_who_blocked_the_sender()
    {
        await using var ann = await OnlinePlayer.JoinAsync(backend);
        await using var bea = await OnlinePlayer.JoinAsync(backend);
        await MakeFriendsAsync(ann, bea);
        var matchId = (string)(await RpcAsync(ann, "challenge", new JsonObject { ["userId"] = bea.Session.UserId }))["matchId"]!;
        await ann.JoinAsync(matchId);
        await bea.JoinAsync(matchId);
        await HandshakeAsync(ann, bea);

        // Both emotes go out with the clock standing still, so the second falls inside the
        // interval opened by the first. Bea gets number 0, and number 1 is lost, not delayed:
        // NothingMoreAsync moves the clock on and still finds nothing.
        await ann.SendAsync(SocialOpCodes.Emote, new { emote = 0 });
        await ann.SendAsync(SocialOpCodes.Emote, new { emote = 1 });
        var first = await bea.NextAsync(SocialOpCodes.Emote);
        Assert.Equal((ann.Session.UserId, 0), ((string)first["userId"]!, (int)first["emote"]!));
        await NothingMoreAsync(ann, bea, "Playing", 1);

        backend.Clock.Advance(MatchEmotes.Interval);
        await ann.SendAsync(SocialOpCodes.Emote, new { emote = 7 });
        Assert.Equal(7, (int)(await bea.NextAsync(SocialOpCodes.Emote))["emote"]!);

        // The interval is let pass again before the next emote, so if number 2 fails to arrive the
        // block is the cause and not the rate limit.
        await bea.Client.BlockFriendsAsync(bea.Session, [ann.Session.UserId]);
        backend.Clock.Advance(MatchEmotes.Interval);
        await ann.SendAsync(SocialOpCodes.Emote, new { emote = 2 });
        await NothingMoreAsync(ann, bea, "Intermission", 2);
        // Ann sent all the emotes in this test, so an entry here would mean the server echoes an
        // emote to its sender.
        Assert.Empty(ann.Received(SocialOpCodes.Emote));
    }

    /// <summary>
    /// No emote the sender sent so far reached the receiver. An unfit emote's refusal comes back after the ones before
    /// it were handled; the next phase's state, sent to both after that, would come after any emote to the receiver.
    /// </summary>
    private async Task NothingMoreAsync(OnlinePlayer sender, OnlinePlayer receiver, string nextPhase, int round)
    {
        // Emotes are numbered from 0, so Count is the first number out of range. It draws a
        // refusal even inside the interval of an emote just sent, which makes it usable as a
        // marker straight after one.
        await sender.SendAsync(SocialOpCodes.Emote, new { emote = MatchEmotes.Count });
        Assert.Contains("emote", (string?)(await sender.NextAsync(MatchOpCodes.MessageRefused))["reason"]);
        // This step also moves the match on, which callers must allow for. The first call goes
        // from Starting to Playing in round 1; after two emote intervals, the second call's 20
        // seconds bring Intermission in round 2.
        backend.Clock.Advance(TimeSpan.FromSeconds(20));
        await receiver.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == nextPhase && (int)s["round"]! == round);
        Assert.Empty(receiver.Received(SocialOpCodes.Emote));
    }

    /// <summary>A challenge fought to its end; its id.</summary>
    private async Task<string> FinishedMatchAsync(OnlinePlayer challenger, OnlinePlayer friend)
    {
        var matchId = (string)(await RpcAsync(challenger, "challenge", new JsonObject { ["userId"] = friend.Session.UserId }))["matchId"]!;
        await challenger.JoinAsync(matchId);
        await friend.JoinAsync(matchId);
        var (winner, _, _) = await FightAsync(challenger, friend);
        // Waiting for the results means the server has finished the battle before the caller goes
        // on. A rematch request or a clock change sent earlier could meet a match still being
        // played.
        await winner.NextAsync(MatchOpCodes.EndOfBattle);
        return matchId;
    }

    /// <summary>
    /// Both handshakes are sent before either state is awaited, and both players must see Starting,
    /// so neither is behind when the caller moves the clock. The returned state is the first
    /// player's copy, from which FightAsync reads the board.
    /// </summary>
    private static async Task<JsonObject> HandshakeAsync(OnlinePlayer first, OnlinePlayer second)
    {
        foreach (var player in new[] { first, second })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new ClientData { FirebaseId = player.User.UserId });
        }

        await second.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Starting");
        return await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Starting");
    }

    /// <summary>
    /// The first turn's holder finds a word, then the other leaves and stays away past the grace period, which loses
    /// the battle: a fought end, quickly.
    /// </summary>
    private async Task<(OnlinePlayer Winner, OnlinePlayer Loser, string Word)> FightAsync(OnlinePlayer first, OnlinePlayer second)
    {
        var starting = await HandshakeAsync(first, second);
        // The board arrives as an array of row strings. BoardWords turns the rows into a queue of
        // words, so the fight uses a word that this particular board really holds.
        var words = BoardWords.On([.. starting["board"]!.AsArray().Select(row => (string)row!)]);
        backend.Clock.Advance(TimeSpan.FromSeconds(3));
        var playing = await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Playing");
        // Either player may be given the first turn, so the roles are read from the state. If the
        // turn's userId is the first player's, the pair is (first, second), otherwise (second,
        // first); the holder goes on to win.
        var (holder, other) = (string?)playing["currentUserTurn"]!["userId"] == first.Session.UserId ? (first, second) : (second, first);
        var word = words.Dequeue();
        await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = word });
        Assert.True((bool)(await holder.NextAsync(MatchOpCodes.WordResult))["isCorrect"]!);

        await other.Socket.LeaveMatchAsync(other.Match!.Id);
        // The departure must show in "away" before the clock moves. Advancing earlier could spend
        // the 15 seconds before the server has started counting the absence, and the battle would
        // not end.
        await holder.NextAsync(MatchOpCodes.GameStateUpdate, s => s["away"]!.AsObject().ContainsKey(other.Session.UserId));
        backend.Clock.Advance(TimeSpan.FromSeconds(15));
        await holder.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "End");
        return (holder, other, word);
    }

    /// <summary>The owner's match history as the reader may read it: empty when it may not.</summary>
    private static async Task<JsonArray> HistoryAsync(OnlinePlayer owner, OnlinePlayer reader)
    {
        // The reader's session asks for a record under the owner's id. A record the reader may not
        // see is simply missing from the result, just like one not yet written, so an empty array
        // can mean either; the polling in the first test relies on the second meaning.
        var read = await reader.Client.ReadStorageObjectsAsync(reader.Session,
            [new StorageObjectId { Collection = MatchHistory.Collection, Key = MatchHistory.Key, UserId = owner.Session.UserId }]);
        return read.Objects.SingleOrDefault() is { } stored ? JsonNode.Parse(stored.Value)!["battles"]!.AsArray() : [];
    }
}
