/*
 * Exercises the rules of a two-player word battle without a network or real time. A BattleRig
 * hosts the match, feeds it joins, handshakes and messages, moves its clock and records what it
 * sends, rates and logs. Input is queued by the rig and takes effect on the next Tick or Advance,
 * so tests send first, then tick, then inspect the recorded messages. Unless a test changes it,
 * hero A has 40 health, hero B has 30, and A holds the first turn.
 */
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Battle;

namespace Quillrush.Server.Tests.GameServer;

public sealed class BattleMatchTests
{
    /// <summary>
    /// States key health and absence by these ids, whereas the rig's heroes are looked up by
    /// Firebase id and winners are checked by it.
    /// </summary>
    private static readonly string UserA = BattleRig.A.UserId;
    private static readonly string UserB = BattleRig.B.UserId;

    /// <summary>
    /// A 3 s countdown and a 20 s turn make a cycle of 23 s. The first turn runs from 3 to 23, then
    /// the holder changes and the round goes up as the next countdown begins, so B plays from 26 to
    /// 46 in round 2. A boundary second already belongs to the new phase.
    /// </summary>
    [Theory]
    // seconds after the start, then the state last sent, its turn holder and round
    [InlineData(0.0, "Intermission", "user-a", 1)]
    [InlineData(2.9, "Intermission", "user-a", 1)]
    [InlineData(3.0, "Playing", "user-a", 1)]
    [InlineData(22.9, "Playing", "user-a", 1)]
    [InlineData(23.0, "Intermission", "user-b", 2)]
    [InlineData(26.0, "Playing", "user-b", 2)]
    [InlineData(46.0, "Intermission", "user-a", 3)]
    public void Turns_alternate_with_a_countdown_before_each(double seconds, string state, string holder, int round)
    {
        var rig = new BattleRig().Started();
        rig.Advance(seconds);

        var last = rig.LastState();
        Assert.Equal(state, (string?)last["gameState"]);
        Assert.Equal(holder, (string?)last["currentUserTurn"]!["userId"]);
        Assert.Equal(round, (int)last["round"]!);
    }

    [Fact]
    public void The_start_sends_both_heroes_from_the_records_and_one_board_to_everyone()
    {
        var rig = new BattleRig();
        rig.Join(BattleRig.A);
        rig.Join(BattleRig.B);
        // A client may claim any health; the 40 from the record is what must come out below.
        rig.Handshake(BattleRig.A, claimedHealth: 999);
        rig.Handshake(BattleRig.B);
        rig.Tick();

        var handshakes = rig.To(BattleRig.A, MatchOpCodes.Handshake).ToList();
        // Each player is sent both handshakes, their own included, so the right one is picked by
        // Firebase id.
        Assert.Equal(2, handshakes.Count);
        var ann = handshakes.Single(h => (string?)h["firebaseId"] == "firebase-a");
        Assert.Equal(40, (float)ann["hero"]!["health"]!);
        Assert.Equal(UserA, (string?)ann["userId"]);
        // The first state sent is taken, not the last, because the same tick can already move on
        // from "Starting".
        var starting = rig.Sent.First(s => s.OpCode == MatchOpCodes.GameStateUpdate).Body;
        Assert.Equal("Starting", (string?)starting["gameState"]);
        Assert.Equal(BattleRig.Board, starting["board"]!.AsArray().Select(r => (string)r!));
        Assert.Equal(40, (int)starting["userHealth"]![UserA]!);
    }

    /// <summary>
    /// At 3.5 s A's first turn is half a second old. Case does not matter, and damage depends on
    /// the word: 6 for CAT, 5 for TREE. The last two rows fail on timing alone: CAT at 1.0 s falls
    /// in the countdown, and B sends it during A's turn.
    /// </summary>
    [Theory]
    // who sends, the word, seconds into the battle; expected: correct, found already, damage
    [InlineData("A", "CAT", 3.5, true, false, 6)]
    [InlineData("A", "cat", 3.5, true, false, 6)]
    [InlineData("A", "TREE", 3.5, true, false, 5)]
    [InlineData("A", "DOG", 3.5, true, false, 6)]
    [InlineData("A", "ACT", 3.5, false, false, 0)]
    [InlineData("A", "QQQ", 3.5, false, false, 0)]
    [InlineData("A", "CAT", 1.0, false, false, 0)]
    [InlineData("B", "CAT", 3.5, false, false, 0)]
    public void Words_are_judged_by_the_server(string sender, string word, double seconds, bool correct, bool foundAlready, int damage)
    {
        var rig = new BattleRig().Started();
        rig.Advance(seconds);
        var presence = sender == "A" ? BattleRig.A : BattleRig.B;
        rig.Word(presence, word);
        rig.Tick();

        // A rejected word is answered too, and exactly once.
        var result = rig.To(presence, MatchOpCodes.WordResult).Single();
        Assert.Equal(correct, (bool)result["isCorrect"]!);
        Assert.Equal(foundAlready, (bool)result["isFoundAlready"]!);
        Assert.Equal(damage, (int)result["damage"]!);
        Assert.Equal(presence.UserId, (string?)result["userId"]);
        // Damage is taken from B's 30, so CAT leaves 24; a rejected word leaves it at 30.
        Assert.Equal(correct ? 30 - damage : 30, (int)rig.LastState()["userHealth"]![UserB]!);
        // The opponent hears of correct words only.
        Assert.Equal(correct ? 1 : 0, rig.To(BattleRig.B, MatchOpCodes.OpponentWordResult).Count());
    }

    /// <summary>
    /// Both words wait for the same tick and are judged in order. The second is marked as found
    /// already with 0 damage, so B ends at 30 - 6 = 24 and not 18.
    /// </summary>
    [Fact]
    public void A_word_sent_twice_does_damage_once()
    {
        var rig = new BattleRig().Started();
        rig.Advance(3.5);
        rig.Word(BattleRig.A, "CAT");
        rig.Word(BattleRig.A, "CAT");
        rig.Tick();

        var results = rig.To(BattleRig.A, MatchOpCodes.WordResult).ToList();
        Assert.True((bool)results[1]["isFoundAlready"]!);
        Assert.Equal(0, (int)results[1]["damage"]!);
        Assert.Equal(24, (int)rig.LastState()["userHealth"]![UserB]!);
    }

    [Fact]
    public void The_hero_whose_health_reaches_zero_loses_and_both_get_their_results()
    {
        var fragile = new BattleRig();
        // Set before Started, because health is read from the record at the start. CAT does 6
        // damage, which brings B to exactly zero.
        fragile.Heroes["firebase-b"].Health = 6;
        fragile.Started();
        fragile.Advance(3.5);
        fragile.Word(BattleRig.A, "CAT");
        fragile.Tick();

        Assert.False(fragile.Running);
        var end = fragile.LastState();
        Assert.Equal("End", (string?)end["gameState"]);
        Assert.Equal("firebase-a", (string?)end["winner"]!["firebaseId"]);
        // The winner comes first, with a result of 1.0. This rig applies the outcome straight
        // away, so ratings and results are there after one tick.
        Assert.Equal([(UserA, UserB, 1.0)], fragile.Rated);
        var won = fragile.To(BattleRig.A, MatchOpCodes.EndOfBattle).Single();
        Assert.True((bool)won["didWin"]!);
        Assert.Equal(16, (int)won["loot"]!["trophies"]!);
        Assert.Equal("COINS", (string?)won["loot"]!["rewards"]![0]!["rewardType"]);
        var lost = fragile.To(BattleRig.B, MatchOpCodes.EndOfBattle).Single();
        Assert.False((bool)lost["didWin"]!);
        // The loser still gets a loot object, but with no rewards in it.
        Assert.Empty(lost["loot"]!["rewards"]!.AsArray());
    }

    /// <summary>
    /// The match announces the end itself but hands ratings and results to its host as a separate
    /// step. The rig holds that step back here, which shows that the tick does not depend on it.
    /// </summary>
    [Fact]
    public void The_end_is_announced_in_the_tick_and_the_ratings_and_results_follow_when_the_host_applies_it()
    {
        var fragile = new BattleRig { HoldsOutcomes = true };
        fragile.Heroes["firebase-b"].Health = 6;
        fragile.Started();
        fragile.Advance(3.5);
        fragile.Word(BattleRig.A, "CAT");
        fragile.Tick();

        Assert.Equal("End", (string?)fragile.LastState()["gameState"]);
        Assert.Empty(fragile.Rated);
        Assert.DoesNotContain(fragile.Sent, s => s.OpCode == MatchOpCodes.EndOfBattle);

        // Exactly one outcome may be handed over, or the battle would be rated twice. Running it
        // rates once and sends one result to each player.
        Assert.Single(fragile.HeldOutcomes).Invoke();
        Assert.Equal([(UserA, UserB, 1.0)], fragile.Rated);
        Assert.Equal(2, fragile.Sent.Count(s => s.OpCode == MatchOpCodes.EndOfBattle));
    }

    /// <summary>
    /// The answer is JSON text with the same fields as a state update. A signal the match does not
    /// know is answered with null and no exception.
    /// </summary>
    [Fact]
    public void A_signal_for_the_state_answers_with_the_battle_as_the_players_see_it()
    {
        var rig = new BattleRig().Started();
        rig.Advance(3.5);

        var state = System.Text.Json.Nodes.JsonNode.Parse(rig.Match.Signal(BattleMatch.StateSignal, rig.Now, rig)!)!;
        Assert.Equal("Playing", (string?)state["gameState"]);
        Assert.Equal(BattleRig.Board, state["board"]!.AsArray().Select(row => (string)row!));
        Assert.Null(rig.Match.Signal("something else", rig.Now, rig));
    }

    /// <summary>
    /// The grace period is 15 s. Coming back after 14.9 s is still in time, while someone who never
    /// returns loses to the player who stayed.
    /// </summary>
    [Theory]
    // seconds away before coming back (none: never), then whether the battle goes on and who won
    [InlineData(5.0, true, null)]
    [InlineData(14.9, true, null)]
    [InlineData(null, false, "firebase-b")]
    public void A_player_who_leaves_has_a_grace_period_to_return(double? back, bool goesOn, string? winner)
    {
        var rig = new BattleRig().Started();
        rig.Advance(4);
        rig.Leave(BattleRig.A);
        // Same user but a new session, as after a dropped connection; the match has to recognise
        // the user and not the session.
        var returning = BattleRig.A with { SessionId = "session-a2" };
        if (back is { } seconds)
        {
            rig.Advance(seconds);
            rig.Join(returning);
        }

        // Longer than the whole grace period. For someone who came back it runs past the old
        // deadline, which proves that returning cancels the countdown.
        rig.Advance(16);

        Assert.Equal(goesOn, rig.Running);
        if (winner != null)
        {
            Assert.Equal(winner, (string?)rig.LastState()["winner"]!["firebaseId"]);
        }

        // While a player is away the state names them with the seconds left, starting at 15.
        Assert.Contains(rig.Sent, s => s.Body["away"]?[UserA]?.ToJsonString() == "15");
        if (back != null)
        {
            Assert.Empty(rig.LastState()["away"]!.AsObject());
            // The new session knows nothing of the battle, so it is sent both handshakes again.
            Assert.Equal(2, rig.Sent.Count(s => s.To == "session-a2" && s.OpCode == MatchOpCodes.Handshake));
            // Looks only from the first message to the new session onwards, since older state
            // updates would satisfy the check as well.
            Assert.Contains(rig.Sent.SkipWhile(s => s.To != "session-a2"), s => s.OpCode == MatchOpCodes.GameStateUpdate && s.To == "all");
        }
    }

    /// <summary>
    /// The user id is right but the session is not the one that joined. Such a word is dropped: A
    /// gets no answer and B keeps all 30 health.
    /// </summary>
    [Fact]
    public void Messages_from_a_stale_session_are_ignored()
    {
        var rig = new BattleRig().Started();
        rig.Advance(3.5);
        rig.Word(BattleRig.A with { SessionId = "someone-else" }, "CAT");
        rig.Tick();

        Assert.Empty(rig.To(BattleRig.A, MatchOpCodes.WordResult));
        Assert.Equal(30, (int)rig.LastState()["userHealth"]![UserB]!);
    }

    /// <summary>
    /// The join timeout is 30 s: the match still runs at 29.9 and has closed at 30.1. One player
    /// waiting with a handshake done does not extend it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battle_not_joined_by_both_closes_unrated_after_the_join_timeout(bool firstJoins)
    {
        var rig = new BattleRig();
        if (firstJoins)
        {
            rig.Join(BattleRig.A);
            rig.Handshake(BattleRig.A);
        }

        rig.Advance(29.9);
        Assert.True(rig.Running);
        rig.Advance(0.2);

        Assert.False(rig.Running);
        Assert.Empty(rig.Rated);
        // The end is announced once, even when nobody has joined.
        Assert.Single(rig.Sent, s => (string?)s.Body["gameState"] == "End");
        // JoinAttempt answers with a reason when it refuses, so non-null means that B is too late.
        Assert.NotNull(rig.Match.JoinAttempt(BattleRig.B, rig.Now));
    }

    [Fact]
    public void After_the_last_round_the_healthier_hero_wins()
    {
        // Two rounds of 23 s end at 46 s, and the clock below stops at 53.5. By then A has 40
        // health and B has 24, so A wins with neither at zero.
        var rig = new BattleRig(new BattleSettings { MaxRounds = 2 }).Started();
        rig.Advance(3.5);
        rig.Word(BattleRig.A, "CAT");
        rig.Advance(50);

        Assert.False(rig.Running);
        Assert.Equal("firebase-a", (string?)rig.LastState()["winner"]!["firebaseId"]);
    }

    /// <summary>
    /// Only the two players the match was made for may join; a third gets a refusal.
    /// </summary>
    [Fact]
    public void Strangers_cannot_join()
    {
        var rig = new BattleRig();
        Assert.NotNull(rig.Match.JoinAttempt(new("user-c", "session-c", "firebase-c"), rig.Now));
    }

    /// <summary>
    /// The op code sent decides the kind of answer: a bad word gets a WordResult, a bad cast a
    /// SpellRefused, and anything else a MessageRefused. Several rows sit just past a limit, such
    /// as 65 letters in a name limited to 64, or 1e39, which a float cannot hold. Others check
    /// fields the server does not need for judging, such as damage on a word. A key given twice is
    /// refused outright, so there is no question of which value counts.
    /// </summary>
    public static TheoryData<long, string, long, string> RefusedMessages => new()
    {
        // op code and payload sent; op code of the answer and its reason
        { MatchOpCodes.WordFound, "not json", MatchOpCodes.WordResult, "The message is not valid JSON (or gives a key twice)." },
        { MatchOpCodes.WordFound, """{"word":"CAT","word":"DOG"}""", MatchOpCodes.WordResult, "The message is not valid JSON (or gives a key twice)." },
        { MatchOpCodes.WordFound, "[\"CAT\"]", MatchOpCodes.WordResult, "The message is not a JSON object." },
        { MatchOpCodes.WordFound, """{"word":null}""", MatchOpCodes.WordResult, "The word is missing." },
        { MatchOpCodes.WordFound, "{}", MatchOpCodes.WordResult, "The word is missing." },
        { MatchOpCodes.WordFound, """{"word":7}""", MatchOpCodes.WordResult, "The word must be text." },
        { MatchOpCodes.WordFound, """{"word":"CA"}""", MatchOpCodes.WordResult, "A word is 3 to 7 letters." },
        { MatchOpCodes.WordFound, $$"""{"word":"{{new string('Q', 100_000)}}"}""", MatchOpCodes.WordResult, "A word is 3 to 7 letters." },
        { MatchOpCodes.WordFound, """{"word":"C4T"}""", MatchOpCodes.WordResult, "A word is made of the letters A to Z." },
        { MatchOpCodes.WordFound, """{"word":"\uD800AT"}""", MatchOpCodes.WordResult, "The message holds text that is not valid Unicode." },
        { MatchOpCodes.WordFound, """{"word":"CAT","userId":{}}""", MatchOpCodes.WordResult, "userId must be text." },
        { MatchOpCodes.WordFound, """{"word":"CAT","isCorrect":"yes"}""", MatchOpCodes.WordResult, "isCorrect must be true or false." },
        { MatchOpCodes.WordFound, """{"word":"CAT","damage":1e99}""", MatchOpCodes.WordResult, "damage must be a whole number from -2147483648 to 2147483647." },
        { MatchOpCodes.CastSpell, """{"slot":0,"id":null}""", MatchOpCodes.SpellRefused, "id must be text." },
        { MatchOpCodes.CastSpell, """{"id":"POWERUP_STRENGTH"}""", MatchOpCodes.SpellRefused, "The cast names no card slot." },
        { MatchOpCodes.CastSpell, """{"slot":null}""", MatchOpCodes.SpellRefused, "slot must be a whole number from 0 to 63." },
        { MatchOpCodes.CastSpell, """{"slot":1.5}""", MatchOpCodes.SpellRefused, "slot must be a whole number from 0 to 63." },
        { MatchOpCodes.CastSpell, """{"slot":-1}""", MatchOpCodes.SpellRefused, "slot must be a whole number from 0 to 63." },
        { MatchOpCodes.CastSpell, $$"""{"slot":0,"id":"{{new string('X', 200)}}"}""", MatchOpCodes.SpellRefused, "id is longer than 128 characters." },
        { MatchOpCodes.Handshake, """{"hero":null}""", MatchOpCodes.MessageRefused, "hero must be a JSON object." },
        { MatchOpCodes.Handshake, """{"firebaseId":["firebase-a"]}""", MatchOpCodes.MessageRefused, "firebaseId must be text." },
        { MatchOpCodes.Handshake, """{"hero":{"health":"strong"}}""", MatchOpCodes.MessageRefused, "health must be a number." },
        { MatchOpCodes.Handshake, """{"hero":{"health":1e39}}""", MatchOpCodes.MessageRefused, "health must be a number." },
        { MatchOpCodes.Handshake, """{"hero":{"avatarId":null}}""", MatchOpCodes.MessageRefused, "avatarId must be a whole number from -2147483648 to 2147483647." },
        { MatchOpCodes.Handshake, $$$"""{"hero":{"displayName":"{{{new string('N', 65)}}}"}}""", MatchOpCodes.MessageRefused, "displayName is longer than 64 characters." },
        { MatchOpCodes.Handshake, """{"hero":{"spells":{}}}""", MatchOpCodes.MessageRefused, "spells must be a list of at most 16 spells." },
        { MatchOpCodes.Handshake, """{"hero":{"spells":[7]}}""", MatchOpCodes.MessageRefused, "A spell must be a JSON object." },
        { MatchOpCodes.GameStateUpdate, "{}", MatchOpCodes.MessageRefused, "Op code 100 is not one a player sends." },
        { 7, "\u0000", MatchOpCodes.MessageRefused, "Op code 7 is not one a player sends." },
    };

    [Theory]
    [MemberData(nameof(RefusedMessages))]
    public void A_malformed_message_is_refused_to_its_sender_with_a_reason_and_the_battle_goes_on(long opCode, string payload, long answer, string reason)
    {
        var rig = new BattleRig().Started();
        rig.Advance(3.5);
        // Counts what was sent and logged up to here, so that the start of the battle stays out of
        // the checks.
        var (before, logged) = (rig.Sent.Count, rig.LogLines.Count);
        rig.Raw(BattleRig.A, opCode, payload);
        // A good word right behind the bad message, in the same tick, shows that the refusal does
        // not stop the rest of the queue.
        rig.Word(BattleRig.A, "CAT");
        rig.Tick();

        var sent = rig.Sent.Skip(before).ToList();
        var refusal = sent.First();
        // The refusal comes first and goes to the sender's session, not to everyone.
        Assert.Equal((answer, BattleRig.A.SessionId), (refusal.OpCode, refusal.To));
        Assert.Equal(reason, (string?)refusal.Body["reason"]);
        // Nothing of a refused word or spell id comes back but a few letters.
        Assert.True(refusal.Body.ToJsonString().Length < 200);
        Assert.True((bool)rig.To(BattleRig.A, MatchOpCodes.WordResult).Last()["isCorrect"]!);
        Assert.True(rig.Running);
        // A player's malformed message is no server fault, so it leaves no line in the log.
        Assert.Equal(logged, rig.LogLines.Count);
    }

    /// <summary>
    /// The nine letters of "catalogue" come back in capitals, cut to the longest allowed word of
    /// seven and an ellipsis.
    /// </summary>
    [Fact]
    public void An_overlong_word_is_echoed_only_in_part()
    {
        var rig = new BattleRig().Started();
        rig.Advance(3.5);
        rig.Word(BattleRig.A, "catalogue");
        rig.Tick();

        Assert.Equal("CATALOG…", (string?)rig.To(BattleRig.A, MatchOpCodes.WordResult).Single()["word"]);
    }

    /// <summary>
    /// Only A has shaken hands, so there is no board yet for a word or a spell to act on.
    /// </summary>
    [Theory]
    [InlineData(MatchOpCodes.WordFound, """{"word":"CAT"}""", MatchOpCodes.WordResult)]
    [InlineData(MatchOpCodes.CastSpell, """{"slot":0}""", MatchOpCodes.SpellRefused)]
    public void A_word_or_cast_before_the_board_is_dealt_is_refused(long opCode, string payload, long answer)
    {
        var rig = new BattleRig();
        rig.Join(BattleRig.A);
        rig.Join(BattleRig.B);
        rig.Handshake(BattleRig.A);
        rig.Raw(BattleRig.A, opCode, payload);
        rig.Tick();

        // The refusal is the only message so far, which also shows that joining and a single
        // handshake send nothing.
        var refusal = Assert.Single(rig.Sent);
        Assert.Equal((answer, BattleRig.A.SessionId), (refusal.OpCode, refusal.To));
        Assert.Equal(BattleMatch.NotUnderWay, (string?)refusal.Body["reason"]);
        // The early message must not spoil the start: with B's handshake, one tick takes the
        // battle to its first countdown.
        rig.Handshake(BattleRig.B);
        rig.Tick();
        Assert.Equal("Intermission", (string?)rig.LastState()["gameState"]);
    }

    /// <summary>
    /// The rig throws whenever the word DOG is judged, standing for a bug in the server. The
    /// exception must stay with that one message: the sender is told, the opponent hears nothing,
    /// and the match carries on.
    /// </summary>
    [Fact]
    public void A_message_that_fails_inside_the_battle_is_refused_its_sender_and_logged_once_for_all_its_repeats()
    {
        var rig = new BattleRig { FaultyWord = "DOG" }.Started();
        rig.Advance(3.5);
        var logged = rig.LogLines.Count;
        // A hundred failures in one tick must give a hundred answers but only one log entry.
        for (var i = 0; i < 100; i++)
        {
            rig.Word(BattleRig.A, "DOG");
        }

        rig.Word(BattleRig.A, "CAT");
        rig.Tick();
        // Takes the clock to 23.5 s, just past the end of A's turn at 23, so the turn passing to B
        // shows that time still runs as usual.
        rig.Advance(20);

        var results = rig.To(BattleRig.A, MatchOpCodes.WordResult).ToList();
        Assert.Equal(100, results.Count(r => (string?)r["reason"] == BattleMatch.ServerFault));
        Assert.True((bool)results.Last()["isCorrect"]!);
        Assert.DoesNotContain(rig.Sent, s => s.To == BattleRig.B.SessionId && s.OpCode == MatchOpCodes.WordResult);
        Assert.Equal("user-b", (string?)rig.LastState()["currentUserTurn"]!["userId"]);
        // The lines of the stack trace are left out of the count; what remains must be the single
        // line naming the exception.
        var fault = Assert.Single(rig.LogLines.Skip(logged), line => !line.Contains("   at ", StringComparison.Ordinal));
        Assert.Contains("InvalidOperationException", fault);
    }

    /// <summary>
    /// Calling off a battle ends it in the same "End" state as a win, so clients tell the two apart
    /// by the "cancelled" text. Nothing is rated and neither player is sent a battle result.
    /// </summary>
    [Fact]
    public void A_cancelled_battle_ends_with_the_reason_and_no_winner_and_moves_no_rating()
    {
        var rig = new BattleRig().Started();
        rig.Advance(5);
        rig.Match.Cancel("The battle was called off.", rig.Now, rig);
        rig.Tick();

        Assert.False(rig.Running);
        var end = rig.LastState();
        Assert.Equal("End", (string?)end["gameState"]);
        Assert.Equal("The battle was called off.", (string?)end["cancelled"]);
        // Asks for the key itself, because reading a missing key and reading a null value both
        // give null.
        Assert.False(end.ContainsKey("winner"));
        Assert.Empty(rig.Rated);
        Assert.DoesNotContain(rig.Sent, s => s.OpCode == MatchOpCodes.EndOfBattle);
    }
}
