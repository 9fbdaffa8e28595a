/*
 * Plays the online game from the players' side: each case signs up OnlinePlayer clients, sends
 * requests through their sockets and HTTP clients, and checks what comes back. The cases sit in
 * one abstract class, and two sealed classes run them on different backend fixtures. A battle goes
 * from search to joining the match, a handshake from both players, and then the server's game
 * states, phase by phase. Battle time follows the fixture's clock, which the tests advance by
 * hand, so a phase must be seen before the clock moves on. Waiting for a message discards the ones
 * before it, so the order of waits matters.
 */
using System.Text.Json.Nodes;
using Nakama;
using Quillrush.Protocol;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The game server over loopback with the real game-server client: matchmaking, a refereed battle to its end, ratings.</summary>
public sealed class OnlineProtocolTests(BackendFixture backend) : OnlineProtocolCases(backend), IClassFixture<BackendFixture>;

/// <summary>
/// Runs the same inherited cases on the Postgres fixture. xUnit makes one fixture for the class and
/// shares it among its cases, so the clock and the stored records carry over from one case to the
/// next; each case signs up new players for that reason.
/// </summary>
public sealed class PostgresOnlineProtocolTests(PostgresBackendFixture backend) : OnlineProtocolCases(backend), IClassFixture<PostgresBackendFixture>;

/// <summary>
/// Being abstract, this class is not run by itself; xUnit finds its cases through the derived
/// classes. A case added here therefore has to hold on both backends.
/// </summary>
public abstract class OnlineProtocolCases(BackendFixture backend)
{
    [Fact]
    public async Task Two_players_are_matched_fight_a_refereed_battle_to_its_end_and_their_ratings_move()
    {
        await using var first = await OnlinePlayer.JoinAsync(backend);
        await using var second = await OnlinePlayer.JoinAsync(backend);
        await first.SearchAsync(1000);
        await second.SearchAsync(1100);
        var matches = await Task.WhenAll(first.JoinMatchedAsync(), second.JoinMatchedAsync());
        // Both sides must have been sent to one match, not to one each.
        Assert.Equal(matches[0].Id, matches[1].Id);
        Assert.True(matches[1].Authoritative);

        // Each claims a hero far stronger than its records; the server sends back the records' hero.
        foreach (var player in new[] { first, second })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new ClientData
            {
                FirebaseId = player.User.UserId,
                Hero = new Hero { Health = 999, Strength = 999, Defence = 999 },
            });
        }

        // Each player is sent the handshakes of both, so the condition picks out the player's own.
        var own = await first.NextAsync(MatchOpCodes.Handshake, h => (string?)h["firebaseId"] == first.User.UserId);
        // 34 comes from the profile JoinAsync stored, not from the 999 claimed above.
        Assert.Equal(OnlinePlayer.Stats.Health, (float)own["hero"]!["health"]!);
        // A player has two ids: the records backend's, sent as firebaseId, and the game server's
        // own, sent as userId.
        Assert.Equal(first.Session.UserId, (string?)own["userId"]);
        await second.NextAsync(MatchOpCodes.Handshake, h => (string?)h["firebaseId"] == first.User.UserId);
        var board = (await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Starting"))["board"]!.AsArray()
            .Select(row => (string)row!).ToList();
        Assert.Equal(board, (await second.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Starting"))["board"]!
            .AsArray().Select(row => (string)row!));

        // Game states name players by the game server's id, so that is the key for finding whose
        // turn it is.
        var byUserId = new[] { first, second }.ToDictionary(p => p.Session.UserId);
        // Words are taken from a queue, so no word is played twice in the battle.
        var words = BoardWords.On(board);
        JsonObject? end = null;
        for (var round = 1; end is null; round++)
        {
            // The clock moves only once the server has shown the phase, so no phase is skipped.
            var intermission = await Phase(first, "Intermission", round);
            // Phase also returns an End state, which is how the loop learns that the last word
            // decided the battle.
            if ((string?)intermission["gameState"] == "End")
            {
                end = intermission;
                break;
            }

            // Three seconds carry the battle from the intermission into the turn.
            backend.Clock.Advance(TimeSpan.FromSeconds(3));
            var playing = await Phase(first, "Playing", round);

            // The server picks who plays, so the test reads the turn from the state and assumes no
            // order.
            var holder = byUserId[(string)playing["currentUserTurn"]!["userId"]!];
            var other = holder == first ? second : first;
            var word = words.Dequeue();
            await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { UserId = holder.Session.UserId, Word = word });
            var result = await holder.NextAsync(MatchOpCodes.WordResult);
            Assert.Equal(word, (string?)result["word"]);
            Assert.True((bool)result["isCorrect"]!, $"{word} is on the board and in the dictionary");
            // The opponent hears of the word in a message of its own, which must report the same
            // damage.
            var seen = await other.NextAsync(MatchOpCodes.OpponentWordResult);
            Assert.Equal((int)result["damage"]!, (int)seen["damage"]!);

            if (round == 1)
            {
                // A word sent out of turn does nothing.
                await other.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = words.Peek() });
                Assert.False((bool)(await other.NextAsync(MatchOpCodes.WordResult))["isCorrect"]!);
            }

            // Twenty seconds run out the turn and bring on the next intermission, or the end.
            backend.Clock.Advance(TimeSpan.FromSeconds(20));
        }

        // The end state names the winner by the records backend's id, unlike the health table
        // below, which is keyed by the game server's.
        var winner = byUserId.Values.Single(p => p.User.UserId == (string?)end["winner"]!["firebaseId"]);
        var loser = winner == first ? second : first;
        Assert.Equal(0, (int)end["userHealth"]![loser.Session.UserId]!);
        var won = await winner.NextAsync(MatchOpCodes.EndOfBattle);
        Assert.True((bool)won["didWin"]!);
        Assert.Equal(16, (int)won["loot"]!["trophies"]!);
        Assert.False((bool)(await loser.NextAsync(MatchOpCodes.EndOfBattle))["didWin"]!);
        // Both battle from a stored rating of 1000, whatever they searched with: equal ratings
        // expect 0.5 each, so the winner gains 16 and the loser drops 16. Searching at 1100 did
        // not change the second player's rating.
        Assert.Equal(1016, await RatingAsync(winner));
        Assert.Equal(984, await RatingAsync(loser));
    }

    [Fact]
    public async Task A_player_with_an_equipped_card_gains_elixir_casts_it_and_both_see_the_spell_and_its_damage()
    {
        const string strength = "POWERUP_STRENGTH";
        // Only the first player has the card, so the rest of the case has to wait for that
        // player's turn.
        await using var first = await OnlinePlayer.JoinAsync(backend, equippedCard: strength);
        await using var second = await OnlinePlayer.JoinAsync(backend);
        await first.SearchAsync(1000);
        await second.SearchAsync(1000);
        await Task.WhenAll(first.JoinMatchedAsync(), second.JoinMatchedAsync());
        foreach (var player in new[] { first, second })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new ClientData { FirebaseId = player.User.UserId });
        }

        var own = await first.NextAsync(MatchOpCodes.Handshake, h => (string?)h["firebaseId"] == first.User.UserId);
        Assert.Equal(strength, (string?)own["hero"]!["spells"]![0]!["id"]);
        var me = first.Session.UserId;
        var starting = await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Starting");
        // The meter starts at 2, short of the 5 the cast below waits for.
        Assert.Equal(2, (int)starting["userElixir"]![me]!);
        var words = BoardWords.On([.. starting["board"]!.AsArray().Select(row => (string)row!)]);

        // Play the turns through until the card's owner holds one; elixir fills meanwhile.
        JsonObject playing;
        for (var round = 1; ; round++)
        {
            await Phase(first, "Intermission", round);
            backend.Clock.Advance(TimeSpan.FromSeconds(3));
            playing = await Phase(first, "Playing", round);
            // Leaving the loop here means the clock has not moved since this turn began, so the
            // whole turn is left for the cast and the word.
            if ((string?)playing["currentUserTurn"]!["userId"] == me)
            {
                break;
            }

            // On the opponent's turn a word is played and the turn run out, and the next round is
            // tried.
            await second.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = words.Dequeue() });
            backend.Clock.Advance(TimeSpan.FromSeconds(20));
        }

        // If the turn came early, the meter may still be short. Seven seconds fill it and stay
        // well within the 20 that end a turn, so the card's owner still holds the turn afterwards.
        if ((int)playing["userElixir"]![me]! < 5)
        {
            backend.Clock.Advance(TimeSpan.FromSeconds(7));
            await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (int)s["userElixir"]![me]! >= 5);
        }

        await first.SendAsync(MatchOpCodes.CastSpell, new SpellCast { Slot = 0, Id = strength });
        // Active spells are keyed by the caster's id, and both players must see the same entry.
        // Waiting for it also makes sure the card is in force before the word is sent.
        foreach (var player in new[] { first, second })
        {
            var state = await player.NextAsync(MatchOpCodes.GameStateUpdate, s => s["activatedSpells"]!.AsObject().ContainsKey(me));
            Assert.Equal(strength, (string?)state["activatedSpells"]![me]!["id"]);
        }

        // The hero's attack against the same defence, raised by the card's 30 while it lasts.
        var word = words.First(w => WordDamage.Score(w) >= 4);
        await first.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = word });
        var result = await first.NextAsync(MatchOpCodes.WordResult);
        // Both heroes come from the same stored profile, so the sum uses attack 139 + 30 = 169
        // against defence 70.
        Assert.Equal(WordScoring.Damage(WordDamage.Score(word), OnlinePlayer.Stats.Attack + 30, OnlinePlayer.Stats.Defense), (int)result["damage"]!);

        // The clock has not moved since the first cast, so the same slot cannot be ready again.
        await first.SendAsync(MatchOpCodes.CastSpell, new SpellCast { Slot = 0, Id = strength });
        Assert.Equal("Card slot is cooling down!", (string?)(await first.NextAsync(MatchOpCodes.SpellRefused))["reason"]);
    }

    [Fact]
    public async Task A_player_whose_connection_drops_rejoins_the_same_battle_within_the_grace_period()
    {
        await using var first = await OnlinePlayer.JoinAsync(backend);
        await using var second = await OnlinePlayer.JoinAsync(backend);
        await first.SearchAsync(1000);
        await second.SearchAsync(1000);
        var match = (await Task.WhenAll(first.JoinMatchedAsync(), second.JoinMatchedAsync()))[0];
        foreach (var player in new[] { first, second })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new ClientData { FirebaseId = player.User.UserId });
        }

        // The connection is dropped only once the battle is under way.
        await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Intermission");

        await first.Socket.CloseAsync();
        // The new socket comes with empty queues, so whatever is read from it below was sent after
        // the drop.
        await using var back = await first.ReconnectAsync();
        // Ten seconds pass with the player away, and the match must still be there to join.
        backend.Clock.Advance(TimeSpan.FromSeconds(10));
        var rejoined = await back.Socket.JoinMatchAsync(match.Id);

        Assert.Equal(match.Id, rejoined.Id);
        // The returning player is sent both handshakes again. The two waits share one queue, and
        // each takes a different message from it.
        Assert.Equal(2, (await Task.WhenAll(back.NextAsync(MatchOpCodes.Handshake), back.NextAsync(MatchOpCodes.Handshake))).Length);
        var state = await back.NextAsync(MatchOpCodes.GameStateUpdate);
        Assert.Equal(2, state["userHealth"]!.AsObject().Count);
        // The matches' loops run on the clock's timers, so by the end of the advance the battle has seen the time.
        backend.Clock.Advance(TimeSpan.FromSeconds(10));
        // The refusal of a message no player sends comes after anything the battle sent before it.
        await second.SendAsync(999, new { });
        // Nothing was read from the second player's match messages before, so this list holds
        // everything the battle sent that player. No End in it means the battle outlived the ten
        // seconds away and the ten after the return.
        Assert.DoesNotContain(await second.UntilAsync(MatchOpCodes.MessageRefused), m => (string?)m.Body["gameState"] == "End");
    }

    [Fact]
    public async Task Players_outside_each_others_rating_window_wait_and_a_ticket_can_be_withdrawn()
    {
        await using var first = await OnlinePlayer.JoinAsync(backend);
        await using var second = await OnlinePlayer.JoinAsync(backend);
        // The windows are 1350 to 1850 and 750 to 1250, so neither player is inside the other's.
        var ticket = await first.SearchAsync(1600);
        var secondTicket = await second.SearchAsync(1000);

        // Each reply comes after anything the server sent that player before: a match would have been heard of first.
        await first.Socket.RemoveMatchmakerAsync(ticket);
        await second.Socket.RemoveMatchmakerAsync(secondTicket);
        Assert.False(first.WasMatched || second.WasMatched);
        // The ticket is already gone, so withdrawing it again must come back as an error.
        await Assert.ThrowsAnyAsync<Exception>(() => first.Socket.RemoveMatchmakerAsync(ticket));
    }

    [Fact]
    public async Task A_malformed_envelope_gets_an_error_and_other_players_stay_connected()
    {
        await using var first = await OnlinePlayer.JoinAsync(backend);
        await using var second = await OnlinePlayer.JoinAsync(backend);
        // Three bad requests in turn: a query term outside the language, a match id that does not
        // exist and a null string property. Each must be answered with an error while the socket
        // stays open.
        await Assert.ThrowsAnyAsync<Exception>(() => first.Socket.AddMatchmakerAsync("+eloRank:>=nothing", 2, 2));
        await Assert.ThrowsAnyAsync<Exception>(() => first.Socket.JoinMatchAsync("no-such-match"));
        await Assert.ThrowsAnyAsync<Exception>(() => first.Socket.AddMatchmakerAsync("*", 2, 2, new Dictionary<string, string> { ["x"] = null! }));

        Assert.True(first.Socket.IsConnected);
        Assert.True(second.Socket.IsConnected);
        // The server must still do its work for the other player, not just keep the connection.
        Assert.NotNull(await second.SearchAsync(1000));
    }

    [Fact]
    public async Task Storage_objects_are_written_listed_and_deleted_by_their_owner()
    {
        await using var player = await OnlinePlayer.JoinAsync(backend);
        await using var stranger = await OnlinePlayer.JoinAsync(backend);
        // Read and write permission 1 keep the object to its owner.
        var write = new WriteStorageObject { Collection = "notes", Key = "r1", Value = """{"page":5}""", PermissionRead = 1, PermissionWrite = 1 };
        await player.Client.WriteStorageObjectsAsync(player.Session, [write]);

        var listed = await player.Client.ListUsersStorageObjectsAsync(player.Session, "notes", player.Session.UserId, 100);
        var stored = Assert.Single(listed.Objects);
        Assert.Equal("""{"page":5}""", stored.Value);
        // A stranger asking for the owner's collection gets an empty list, not an error.
        Assert.Empty((await stranger.Client.ListUsersStorageObjectsAsync(stranger.Session, "notes", player.Session.UserId, 100)).Objects);

        // Passing the version that was read ties the deletion to that very state of the object.
        await player.Client.DeleteStorageObjectsAsync(player.Session,
            [new StorageObjectId { Collection = "notes", Key = "r1", UserId = player.Session.UserId, Version = stored.Version }]);
        Assert.Empty((await player.Client.ListUsersStorageObjectsAsync(player.Session, "notes", player.Session.UserId, 100)).Objects);
    }

    /// <summary>
    /// Waits for a phase of a given round, dropping the states before it. An End of any round is
    /// returned as well, so a caller does not wait in vain for a phase that will not come; it must
    /// check which one it got.
    /// </summary>
    private static Task<JsonObject> Phase(OnlinePlayer player, string phase, int round) => player.NextAsync(MatchOpCodes.GameStateUpdate,
        s => ((string?)s["gameState"] == phase && (int)s["round"]! == round) || (string?)s["gameState"] == "End");

    /// <summary>
    /// Asks the server for the stored rating through an RPC, so the check does not rest on what the
    /// end-of-battle message said.
    /// </summary>
    private static async Task<int> RatingAsync(OnlinePlayer player) =>
        (int)JsonNode.Parse((await player.Client.RpcAsync(player.Session, "rating")).Payload)!["eloRank"]!;
}
