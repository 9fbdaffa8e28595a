/*
 * Plays a BattleReferee without a server: the test class is itself the referee's output and keeps
 * each game state it is sent. The constructor joins both players and hands in their handshakes,
 * and Run then moves a hand-held clock and loops the referee. The tests compare the last state
 * before a pause with the one sent on resuming, so time has to pass through Run for the referee to
 * notice it.
 */
using Quillrush.Protocol;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The referee hosted in-process, as an offline battle hosts it: a pause stops every clock of the battle.</summary>
public sealed class RefereePauseTests : IRefereeOutput
{
    private static readonly PlayerLink A = new(BattleRig.A.UserId, BattleRig.A.SessionId, BattleRig.A.Username);
    private static readonly PlayerLink B = new(BattleRig.B.UserId, BattleRig.B.SessionId, BattleRig.B.Username);

    private readonly List<GameStateInfo> _states = [];
    private readonly BattleReferee _referee;
    /// <summary>
    /// The referee is given this time on each call, so nothing here depends on the real clock.
    /// </summary>
    private DateTimeOffset _now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public RefereePauseTests()
    {
        _referee = new BattleReferee([(A.UserId, A.Username), (B.UserId, B.Username)], new BattleRig().RefereeServices, new BattleSettings(), _now);
        foreach (var player in new[] { A, B })
        {
            _referee.Join(player, _now, this);
        }

        _referee.Loop([Handshake(A), Handshake(B)], _now, this);
    }

    [Fact]
    public void A_pause_in_a_turn_consumes_no_turn_time_elixir_or_spell_time()
    {
        // 3 s of countdown and 5.5 s of the turn, so the pause falls well inside a turn.
        Run(3.5 + 5);
        _referee.Loop([new PlayerMessage(A, MatchOpCodes.CastSpell, BattleJson.Encode(new SpellCast { Slot = 3 }))], _now, this);
        var before = _states.Last();
        Assert.Equal(GameStateInfo.GameStatePlaying, before.GameState);

        _referee.Pause(_now);
        Run(30);
        Assert.True(_referee.IsPaused);
        // The same object is still the last one, so 30 s of loops sent no new state while paused.
        Assert.Same(before, _states.Last());

        _referee.Resume(_now, this);
        // Resuming sends a fresh state, which must carry the figures of the one before the pause.
        var after = _states.Last();
        Assert.Equal(before.TurnTimeElapsed, after.TurnTimeElapsed, 3);
        Assert.Equal(before.UserElixir, after.UserElixir);
        Assert.Equal(before.ActivatedSpells[A.UserId].Elapsed, after.ActivatedSpells[A.UserId].Elapsed, 3);

        // The turn of 20 s, begun after the 3 s countdown, had 14.5 s left, and the time freeze cast added 5.
        Run(19.3);
        // With the added 5 s there were 19.5 s left: after 19.3 s the turn still runs, and 0.3 s
        // more takes it past its end.
        Assert.Equal(GameStateInfo.GameStatePlaying, _states.Last().GameState);
        Run(0.3);
        Assert.Equal(GameStateInfo.GameStateIntermission, _states.Last().GameState);
    }

    [Fact]
    public void Nothing_pauses_before_the_board_is_dealt()
    {
        // Nobody has joined this referee and no loop has run, so there is no board yet and the
        // pause is ignored.
        var gathering = new BattleReferee([(A.UserId, A.Username), (B.UserId, B.Username)], new BattleRig().RefereeServices, new BattleSettings(), _now);

        gathering.Pause(_now);

        Assert.False(gathering.IsPaused);
    }

    void IRefereeOutput.Send(long opCode, object record, PlayerLink? to)
    {
        // Other records, such as word results, are dropped, so the last entry of the list is
        // always the newest game state.
        if (record is GameStateInfo state)
        {
            _states.Add(state);
        }
    }

    void IRefereeOutput.Ended(BattleVerdict verdict)
    {
    }

    private static PlayerMessage Handshake(PlayerLink player) =>
        new(player, MatchOpCodes.Handshake, BattleJson.Encode(new ClientData { FirebaseId = player.Username }));

    /// <summary>Moves the clock in tenth-of-a-second steps, running the loop at each.</summary>
    private void Run(double seconds)
    {
        // Rounding keeps a floating-point product slightly off a whole number from adding a step:
        // 8.5 s gives 85 steps.
        for (var i = 0; i < Math.Round(seconds * 10); i++)
        {
            _now += TimeSpan.FromSeconds(0.1);
            _referee.Loop([], _now, this);
        }
    }
}
