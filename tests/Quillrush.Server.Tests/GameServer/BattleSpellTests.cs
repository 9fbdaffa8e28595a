/*
 * Checks how the match counts elixir and judges, applies and expires spells. Each test builds its
 * own BattleRig, moves its clock to a chosen moment, queues casts or words and then ticks. Cast
 * and Word only fill the rig's inbox; the match handles them at the next Tick, which does not move
 * the clock, while Advance moves it and ticks every tenth of a second. Results are read from the
 * last state sent and from the refusals and word results addressed to a player. Moments are chosen
 * so that elixir, cool-downs and durations fall just on or beside a limit.
 */
using Quillrush.Protocol;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>
/// Elixir and spells in a refereed battle. Ann's slots: 0 strength (5 units), 1 empty, 2 heal (4), 3 freeze (3),
/// 4 shuffle (2); Bob's: 0 weaken (5), 1 grease (3). Ann holds the first turn (playing from 3 s to 23 s).
/// </summary>
public sealed class BattleSpellTests
{
    private static readonly string UserA = BattleRig.A.UserId;
    private static readonly string UserB = BattleRig.B.UserId;

    /// <summary>
    /// At 3.2 s only four gains have come, 2.8 units, shown as 2; the fifth at 3.3 s makes 3. At
    /// 19.8 s thirty gains add 6 units and reach the cap of 8, which 60 s must not pass.
    /// </summary>
    [Theory]
    // seconds after the start, then the whole units shown: 2 at the start, 2.5 points (a fifth of a unit) every 0.66 s, 8 at most
    [InlineData(0.0, 2)]
    [InlineData(3.2, 2)]
    [InlineData(3.3, 3)]
    [InlineData(6.6, 4)]
    [InlineData(19.8, 8)]
    [InlineData(60.0, 8)]
    public void Elixir_fills_on_the_servers_clock_and_each_new_unit_is_sent(double seconds, int units)
    {
        var rig = new BattleRig().Started();
        rig.Advance(seconds);

        var state = rig.LastState();
        Assert.Equal(units, (int)state["userElixir"]![UserA]!);
        Assert.Equal(units, (int)state["userElixir"]![UserB]!);
    }

    /// <summary>
    /// At 0.5 s the 2 starting units just pay for the shuffle but not for strength. At 9.9 s
    /// fifteen gains have made exactly 5, the price of strength. An empty slot, a slot out of range
    /// and an id that differs from the card in the slot are all refused as not owned. Bob's grease
    /// at 4.0 s is cast in Ann's turn.
    /// </summary>
    [Theory]
    // who casts which slot (and id) how long after the start; expected: the refusal's start, or none when the cast is accepted
    [InlineData("A", 4, "", 0.5, null)]
    [InlineData("A", 4, SpellCard.BoardShuffle, 0.5, null)]
    [InlineData("A", 0, "", 0.5, "Not enough elixir")]
    [InlineData("A", 0, "", 9.9, null)]
    [InlineData("A", 1, "", 9.9, BattleSpells.NotOwned)]
    [InlineData("A", 9, "", 9.9, BattleSpells.NotOwned)]
    [InlineData("A", 0, SpellCard.Heal, 9.9, BattleSpells.NotOwned)]
    [InlineData("B", 0, SpellCard.Strength, 9.9, BattleSpells.NotOwned)]
    [InlineData("B", 1, "", 4.0, null)]
    public void A_cast_is_checked_against_the_casters_own_slots_and_elixir_in_either_turn(string caster, int slot, string id, double seconds,
        string? refusal)
    {
        var rig = new BattleRig().Started();
        var presence = caster == "A" ? BattleRig.A : BattleRig.B;
        rig.Advance(seconds);
        // Taken before the cast, since the test compares whole units to see that the price was
        // deducted.
        var before = (int)rig.LastState()["userElixir"]![presence.UserId]!;
        rig.Cast(presence, slot, id);
        rig.Tick();

        var refusals = rig.To(presence, MatchOpCodes.SpellRefused).ToList();
        var active = rig.LastState()["activatedSpells"]!.AsObject();
        if (refusal is null)
        {
            Assert.Empty(refusals);
            var spell = active[presence.UserId]!;
            // The clock has not moved since the cast, so elapsed is zero. The shuffle has no
            // duration, yet it still appears in this one state.
            Assert.Equal(0, (float)spell["elapsed"]!);
            Assert.True(before > (int)rig.LastState()["userElixir"]![presence.UserId]!, "the cast was paid for");
        }
        else
        {
            var refused = Assert.Single(refusals);
            // Only the start is compared, so the reason may go on with further text.
            Assert.StartsWith(refusal, (string?)refused["reason"], StringComparison.Ordinal);
            Assert.Equal(slot, (int)refused["slot"]!);
            Assert.False(active.ContainsKey(presence.UserId));
            // A refusal goes to the caster alone; the opponent must not learn of the attempt.
            Assert.Empty(rig.To(presence == BattleRig.A ? BattleRig.B : BattleRig.A, MatchOpCodes.SpellRefused));
        }
    }

    /// <summary>
    /// The shuffle cools down for 12 s, so 11.9 s is refused and 12.0 s accepted. Freeze lasts 5 s
    /// and blocks other casts only that long. In the first and fourth rows the elixir would not
    /// suffice either, so the expected reasons also fix that cool-down and active spell are judged
    /// before the price.
    /// </summary>
    [Theory]
    // a first cast (slot, seconds after the start), a second one (slot, seconds after the first); the second's refusal or none
    [InlineData(4, 0.5, 4, 0.5, BattleSpells.CoolingDown)]
    [InlineData(4, 0.5, 4, 11.9, BattleSpells.CoolingDown)]
    [InlineData(4, 0.5, 4, 12.0, null)]
    [InlineData(3, 3.3, 4, 0.5, BattleSpells.OneAtATime)]
    [InlineData(3, 3.3, 4, 10.0, null)]
    public void A_card_cools_down_after_its_cast_and_one_spell_at_a_time_is_active(int firstSlot, double firstAt, int secondSlot, double secondAfter,
        string? refusal)
    {
        var rig = new BattleRig().Started();
        rig.Advance(firstAt);
        rig.Cast(BattleRig.A, firstSlot);
        rig.Tick();
        rig.Advance(secondAfter);
        rig.Cast(BattleRig.A, secondSlot);
        rig.Tick();

        // SingleOrDefault gives null when nothing was refused and throws on a second refusal, so
        // the first cast is checked as well.
        Assert.Equal(refusal, (string?)rig.To(BattleRig.A, MatchOpCodes.SpellRefused).SingleOrDefault()?["reason"]);
        var coolDowns = rig.LastState()["coolDowns"]![UserA]!.AsObject();
        // Binding only for accepted second casts; where a refusal is expected, the second half
        // makes it pass.
        Assert.True(coolDowns.ContainsKey(SpellCard.BoardShuffle) || refusal != null, "the shuffle's cool-down is in the state");
    }

    /// <summary>
    /// Strength lasts 10 s and is gone at exactly 10.0. Heal has no duration: it shows in the state
    /// of its own tick and has left by the next.
    /// </summary>
    [Theory]
    // slot, seconds after the start it is cast, seconds after the cast; whether it is still active then
    [InlineData(0, 9.9, 9.9, true)]
    [InlineData(0, 9.9, 10.0, false)]
    [InlineData(2, 6.6, 0.0, true)]
    [InlineData(2, 6.6, 0.1, false)]
    public void A_spell_expires_on_the_servers_clock_and_both_players_hear_it(int slot, double castAt, double after, bool active)
    {
        var rig = new BattleRig().Started();
        rig.Advance(castAt);
        rig.Cast(BattleRig.A, slot);
        rig.Tick();
        rig.Advance(after);

        var spells = rig.LastState()["activatedSpells"]!.AsObject();
        Assert.Equal(active, spells.ContainsKey(UserA));
        if (active)
        {
            // A range, because the last state sent may be older than the rig's clock.
            Assert.InRange((float)spells[UserA]!["elapsed"]!, 0f, (float)after);
        }

        Assert.Equal("all", rig.Sent.Last(s => s.OpCode == MatchOpCodes.GameStateUpdate).To);
    }

    [Theory]
    // a spell in force when Ann plays CAT (score 5, her attack 10 against Bob's defence 5), and the damage
    [InlineData(null, 6)]
    [InlineData("A", 7)]
    [InlineData("B", 4)]
    public void Strength_and_weaken_change_the_damage_the_server_counts(string? caster, int damage)
    {
        var rig = new BattleRig().Started();
        // By 10 s each player has 5 units, the price of strength and of weaken, so either cast is
        // accepted.
        rig.Advance(10);
        if (caster != null)
        {
            rig.Cast(caster == "A" ? BattleRig.A : BattleRig.B, 0);
            rig.Tick();
        }

        rig.Word(BattleRig.A, "CAT");
        rig.Tick();

        Assert.Equal(damage, (int)rig.To(BattleRig.A, MatchOpCodes.WordResult).Single()["damage"]!);
        // The handshake claimed 40 health for Bob, but the 30 in his hero record is what the
        // damage comes off.
        Assert.Equal(30 - damage, (int)rig.LastState()["userHealth"]![UserB]!);
    }

    [Fact]
    public void A_heal_restores_health_up_to_the_heroes_maximum()
    {
        // Bob gets the first turn here, so that he can wound Ann.
        var rig = new BattleRig(firstTurn: 1).Started();
        rig.Advance(3.5);
        rig.Word(BattleRig.B, "CAT");
        rig.Tick();
        Assert.Equal(34, (int)rig.LastState()["userHealth"]![UserA]!);

        // Brings the clock to 7 s, when Ann has the 4 units a heal costs; at 3.5 s she had only 3.
        rig.Advance(3.5);
        rig.Cast(BattleRig.A, 2);
        rig.Tick();

        // Ann lacks 6 and the card's value is 8, so an uncapped heal would take her past her 40.
        Assert.Equal(40, (int)rig.LastState()["userHealth"]![UserA]!);
    }

    /// <summary>
    /// The turn would normally end at 23 s. Freeze adds its 5 s and grease takes its 5 s away,
    /// whichever player casts it.
    /// </summary>
    [Theory]
    // who casts which time spell during Ann's turn (4 s into the battle), and when her turn then ends
    [InlineData("A", 3, 28.0)]
    [InlineData("B", 1, 18.0)]
    public void Freeze_and_grease_move_the_end_of_the_turn_in_play(string caster, int slot, double turnEnds)
    {
        var rig = new BattleRig().Started();
        rig.Advance(4);
        rig.Cast(caster == "A" ? BattleRig.A : BattleRig.B, slot);
        rig.Tick();
        // The turn began at 3 s, so an end at 28 s means a length of 25, and one at 18 s a length
        // of 15.
        Assert.Equal(turnEnds - 3, (float)rig.LastState()["turnLength"]!);

        // Stops one tick before the expected end, so the next tick pins the change to the exact
        // tenth.
        rig.Advance(turnEnds - 4 - 0.1);
        Assert.Equal("Playing", (string?)rig.LastState()["gameState"]);
        rig.Advance(0.1);
        Assert.Equal("Intermission", (string?)rig.LastState()["gameState"]);
        Assert.Equal(3, (float)rig.LastState()["turnLength"]!);
    }

    [Fact]
    public void A_shuffle_deals_a_new_board_to_both_and_the_word_traced_under_the_finger_still_counts()
    {
        var rig = new BattleRig().Started();
        rig.Advance(3.5);
        rig.Cast(BattleRig.A, 4);
        rig.Tick();
        Assert.Equal(BattleRig.ShuffledBoard, rig.LastState()["board"]!.AsArray().Select(r => (string)r!));

        rig.Word(BattleRig.A, "CAT");
        // TREE is in the dictionary and was on the first board, so only the new board can make it
        // fail. The allowance for the old board covers one word, not a period of time: both words
        // arrive in the same tick.
        rig.Word(BattleRig.A, "TREE");
        rig.Tick();

        var results = rig.To(BattleRig.A, MatchOpCodes.WordResult).ToList();
        Assert.True((bool)results[0]["isCorrect"]!, "the word on the board before the shuffle, sent first, counts");
        Assert.False((bool)results[1]["isCorrect"]!, "later words must be on the new board");
    }

    [Fact]
    public void A_cast_before_the_battle_starts_is_refused()
    {
        var rig = new BattleRig();
        rig.Join(BattleRig.A);
        rig.Join(BattleRig.B);
        rig.Handshake(BattleRig.A);
        // Bob has sent no handshake, so the battle has not begun. Ann's slot holds this card and
        // she would start with enough elixir, which leaves the phase as the reason to refuse.
        rig.Cast(BattleRig.A, 4);
        rig.Tick();

        Assert.Equal("The battle is not under way.", (string?)rig.To(BattleRig.A, MatchOpCodes.SpellRefused).Single()["reason"]);
    }
}
