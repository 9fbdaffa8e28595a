/*
 * Plays battles that are saved to a database, read back and resumed, once against SQLite and once
 * against PostgreSQL. The cases stand in an abstract base class, and each sealed subclass passes
 * in the store to use. A typical case plays a battle in one BattleRig, sends its snapshot through
 * the snapshot table and builds a second rig from what comes back, with the clock moved on by the
 * downtime. Both players must join and a tick must run before the resumed battle goes on. xUnit
 * makes a new instance for each test, so cases share no fields.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>A battle under way, stored as the server stores it and taken up again after a restart.</summary>
public sealed class BattleResumeTests() : BattleResumeCases(new SqliteTestStore());

public sealed class PostgresBattleResumeTests() : BattleResumeCases(new PostgresTestStore());

/// <summary>
/// Abstract, so xUnit runs these cases only through the subclasses; a case added here runs against
/// each store.
/// </summary>
public abstract class BattleResumeCases : IDisposable
{
    /// <summary>
    /// The gap between the save and the resumed rig's clock. It must not count as play: seven
    /// seconds leaking into the turn would break the three-decimal comparisons of turnTimeElapsed.
    /// </summary>
    private static readonly TimeSpan Downtime = TimeSpan.FromSeconds(7);
    private readonly TestStore _records;
    private readonly RecordDatabase _database;
    private readonly BattleSnapshotTable _store;

    protected BattleResumeCases(TestStore records)
    {
        _records = records;
        _database = records.Database;
        _store = new BattleSnapshotTable(_database, TimeProvider.System, NullLogger.Instance);
    }

    [Fact]
    public void A_battle_taken_up_from_its_stored_snapshot_goes_on_exactly_as_the_original()
    {
        var original = BattleWithEverythingInPlay();
        var resumed = new BattleRig(StoredAndReadBack(original), original.Now + Downtime);
        resumed.Join(BattleRig.A);
        resumed.Join(BattleRig.B);
        resumed.Tick();
        Assert.False(resumed.Match.IsHeld);

        // What each sends from here on, to the end of the battle, is the same: board, health, round, clock, elixir, spells.
        var fromOriginal = original.Sent.Count;
        var fromResumed = resumed.Sent.Count;
        // Both rigs get the same input at the same distance from their own clocks, so a difference
        // in what they send can only come from the save and resume.
        foreach (var rig in new[] { original, resumed })
        {
            // The shuffle has put DOG on the board, so it is a fresh word. CAT was found before
            // the save and must be remembered as found.
            rig.Word(BattleRig.A, "DOG");
            rig.Word(BattleRig.A, "CAT");
            rig.Tick();
            rig.Advance(5);
            rig.Word(BattleRig.B, "DOG");
            rig.Cast(BattleRig.B, 1);
            rig.Advance(60);
        }

        // Compared as text, because JsonObject has no equality by content. The order of messages
        // and of JSON properties therefore counts too.
        Assert.Equal(Comparable(original.Sent.Skip(fromOriginal)), Comparable(resumed.Sent.Skip(fromResumed)));
        // Guards against an empty proof: the repeated CAT really was reported as already found,
        // and by the equality above the resumed battle said the same.
        Assert.Contains(original.Sent.Skip(fromOriginal), s => s.OpCode == MatchOpCodes.WordResult && (bool)s.Body["isFoundAlready"]!);
        Assert.Equal(original.Rated, resumed.Rated);
    }

    [Fact]
    public void A_friendly_battle_stays_friendly_after_a_restart_and_keeps_the_words_found_before_it()
    {
        var original = new BattleRig(rated: false).Started();
        original.Advance(3.5);
        original.Word(BattleRig.A, "CAT");
        original.Tick();
        // The resuming constructor takes no rated argument, so the friendly flag has to come back
        // through the snapshot.
        var resumed = new BattleRig(StoredAndReadBack(original), original.Now + Downtime);
        resumed.Join(BattleRig.A);
        resumed.Join(BattleRig.B);
        resumed.Tick();

        // Bob's absence for 16 s ends the battle, which is what makes an Outcome available to
        // inspect.
        resumed.Leave(BattleRig.B);
        resumed.Advance(16);

        var outcome = resumed.Match.Outcome!;
        Assert.False(outcome.Rated);
        Assert.Empty(resumed.Rated);
        Assert.Equal(["CAT"], outcome.Sides.Single(s => s.UserId == BattleRig.A.UserId).Words);
    }

    [Fact]
    public void A_resumed_battle_holds_its_clock_and_shows_both_away_until_both_are_back()
    {
        var original = BattleWithEverythingInPlay();
        var saved = original.Match.Snapshot(original.Now)!;
        var resumed = new BattleRig(StoredAndReadBack(original), original.Now + Downtime);
        resumed.Join(BattleRig.A);
        // Thirty ticks pass with only Ann present, and the turn clock must stand where the
        // snapshot left it.
        resumed.Advance(3);

        var held = resumed.LastState();
        Assert.True(resumed.Match.IsHeld);
        Assert.Equal(saved.PhaseElapsed.TotalSeconds, (float)held["turnTimeElapsed"]!, 3);
        // Compared in whole seconds. The 8 agrees with the wait in the next case, where the battle
        // still runs at 7.9 s and is over at 8.1 s.
        Assert.Equal(8, (float)held["away"]![BattleRig.B.UserId]!, 0);
        Assert.Empty(resumed.To(BattleRig.A, MatchOpCodes.WordResult));
        // DOG would be a good word on the shuffled board, but while the battle is held it gets no
        // answer at all.
        resumed.Word(BattleRig.A, "DOG");
        resumed.Tick();
        Assert.DoesNotContain(resumed.Sent, s => s.OpCode == MatchOpCodes.WordResult);

        resumed.Join(BattleRig.B);
        // Tick leaves the rig's clock alone, so the elapsed time must still equal the saved one
        // exactly as play goes on.
        resumed.Tick();
        var goingOn = resumed.LastState();
        Assert.Equal(saved.PhaseElapsed.TotalSeconds, (float)goingOn["turnTimeElapsed"]!, 3);
        Assert.Empty(goingOn["away"]!.AsObject());
    }

    [Fact]
    public void A_player_who_does_not_come_back_to_a_resumed_battle_ends_it_unrated_as_lost_with_the_server()
    {
        var original = BattleWithEverythingInPlay();
        var resumed = new BattleRig(StoredAndReadBack(original), original.Now + Downtime);
        resumed.Join(BattleRig.A);
        // Stops just short of the 8 s limit; the next two ticks cross it.
        resumed.Advance(7.9);
        Assert.True(resumed.Running);
        resumed.Advance(0.2);

        Assert.False(resumed.Running);
        var end = resumed.LastState();
        Assert.Equal("End", (string?)end["gameState"]);
        Assert.Equal(BattleMatch.LostWithServer, (string?)end["cancelled"]);
        Assert.Null(end["winner"]);
        Assert.Empty(resumed.Rated);
        Assert.Empty(resumed.To(BattleRig.A, MatchOpCodes.EndOfBattle));
        // The null comes from Ended, which tells the recorder that the battle is over.
        Assert.Null(resumed.Recorded.Last());
    }

    [Fact]
    public void The_match_hands_over_a_snapshot_at_each_turn_change_accepted_word_and_cast_and_says_when_it_ends()
    {
        // The longest possible interval keeps timed snapshots out of the count, leaving only those
        // caused by events.
        var rig = new BattleRig(new BattleSettings { SnapshotInterval = TimeSpan.MaxValue }).Started();
        var atStart = rig.Recorded.Count;
        rig.Advance(3.5);
        // The one new snapshot is for the change to Ann's turn at 3 s.
        Assert.Equal(atStart + 1, rig.Recorded.Count);
        rig.Word(BattleRig.A, "CAT");
        // QQQ lies on the board but is not in the rig's dictionary, so it adds no snapshot. CAT
        // and the cast add one each, which makes three with the turn change.
        rig.Word(BattleRig.A, "QQQ");
        rig.Cast(BattleRig.A, 4);
        rig.Tick();
        Assert.Equal(atStart + 3, rig.Recorded.Count);
        Assert.Equal(["CAT"], rig.Recorded.Last()!.FoundWords);

        // A stopping server keeps the battle for its next start and ends nothing.
        rig.Match.Terminate(rig.Now, rig);
        Assert.NotNull(rig.Recorded.Last());
        Assert.NotEqual("End", (string?)rig.LastState()["gameState"]);

        rig.Leave(BattleRig.B);
        rig.Advance(16);
        Assert.False(rig.Running);
        Assert.Null(rig.Recorded.Last());
    }

    [Fact]
    public void A_quiet_turn_is_still_saved_every_second_so_a_restart_gives_back_little_of_its_clock()
    {
        var rig = new BattleRig().Started();
        rig.Advance(3 + 5.55);

        var latest = rig.Recorded.Last()!;
        // With only the snapshot from the turn change, the elapsed time would be near zero. The
        // lower bound of 4.5 s shows that the latest save is about a second old at most.
        Assert.Equal("Playing", latest.Phase);
        Assert.InRange(latest.PhaseElapsed.TotalSeconds, 4.5, 5.55);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"version":1}""")]
    [InlineData("""{"version":9,"fighters":[],"phase":"Playing","board":[],"foundWords":[],"casters":{}}""")]
    public void A_damaged_saved_battle_is_dropped_and_the_others_still_load(string damaged)
    {
        var good = BattleWithEverythingInPlay().Match.Snapshot(DateTimeOffset.UnixEpoch)!;
        // Both rows start from the same sound snapshot, so the text overwritten below is the only
        // difference between them.
        _store.Write([KeyValuePair.Create("good", (BattleSnapshot?)good), KeyValuePair.Create("bad", (BattleSnapshot?)good)]);
        // Written with plain SQL, because the table's own Write takes only snapshot objects and
        // could not store such text.
        using (var connection = _database.Open())
        using (var command = connection.Command("UPDATE live_battles SET snapshot = @text WHERE match_id = 'bad'").With("@text", damaged))
        {
            command.ExecuteNonQuery();
        }

        // A damaged row may drop out in Live or be turned down by Resume; either way only the good
        // one may remain.
        Assert.Equal(["good"], _store.Live().Where(l => CanResume(l.Value)).Select(l => l.Key));
    }

    public void Dispose()
    {
        _records.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Only InvalidDataException counts as a refusal; anything else fails the test. The services
    /// are null, so Resume has to judge a snapshot without touching them.
    /// </summary>
    private static bool CanResume(BattleSnapshot snapshot)
    {
        try
        {
            BattleMatch.Resume(snapshot, null!, new BattleSettings(), DateTimeOffset.UnixEpoch);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Mid-turn with a word found, a shuffled board, a spell active, cards cooling down and elixir spent.</summary>
    private static BattleRig BattleWithEverythingInPlay()
    {
        var rig = new BattleRig().Started();
        rig.Advance(3.5);
        rig.Word(BattleRig.A, "CAT");
        // Queued after CAT in the same tick, so the word is judged on the first board before the
        // shuffle replaces it.
        rig.Cast(BattleRig.A, 4);
        rig.Tick();
        // Strength costs 5 units. At 17.5 s there have been 26 gains of 0.2, so 2 + 5.2 - 2 for
        // the shuffle leaves 5.2, just enough.
        rig.Advance(14);
        rig.Cast(BattleRig.A, 0);
        rig.Tick();
        rig.Advance(1.3);
        var state = rig.LastState();
        // Checks the setup itself: 18.8 s is still inside Ann's turn (3 s to 23 s) and inside the
        // 10 s that strength lasts.
        Assert.Equal("Playing", (string?)state["gameState"]);
        Assert.True(state["activatedSpells"]!.AsObject().ContainsKey(BattleRig.A.UserId), "strength is active");
        return rig;
    }

    private BattleSnapshot StoredAndReadBack(BattleRig rig)
    {
        _store.Write([KeyValuePair.Create("match", rig.Match.Snapshot(rig.Now))]);
        // Single also requires that the store holds no other live battle, so write only one per
        // test before calling this.
        return Assert.Single(_store.Live()).Value;
    }

    private static List<string> Comparable(IEnumerable<(long OpCode, JsonObject Body, string To)> sent) =>
        [.. sent.Select(s => $"{s.OpCode} {s.To} {s.Body.ToJsonString()}")];
}
