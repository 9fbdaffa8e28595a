/*
 * Drives the battle loop without a screen, using a headless clock and a view that records what the
 * loop reports. The shared game has 3 rounds, each a 3 second countdown followed by a 10 second
 * turn, which gives 39 seconds in all. Run moves time forward in fixed ticks and updates the loop
 * after each one. The tests then compare the recorded calls and the game state with the expected
 * timeline.
 */
using Quillrush.Battle;
using Quillrush.Engine.Hosting;
using Quillrush.Model;
using Quillrush.Tests.Board;

namespace Quillrush.Tests.Battle;

public sealed class BattleLoopTests : IDisposable
{
    private const double Tick = 0.1;

    private readonly HeadlessHost _host = new();
    private readonly GameState _state = new();
    private readonly GameInfo _game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 80);
    private readonly RecordingView _view = new();
    private readonly BattleClock _clock;
    private readonly BattleLoop _loop;

    public BattleLoopTests()
    {
        // The battle clock starts from a fixed Unix time, so turn end timestamps don't depend on
        // the machine's clock.
        _clock = new BattleClock(_host.Clock, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
        _loop = new BattleLoop(_state, _game, _view, _clock, new ScriptedRandom(0.9), isBattle: true);
    }

    public void Dispose()
    {
        _loop.Dispose();
        _state.Dispose();
    }

    [Fact]
    public void Three_rounds_alternate_turns_after_a_countdown_and_end_when_the_third_turn_runs_out()
    {
        _loop.Start();
        // 38.5 seconds is half a second short of the full 39; the extra second below crosses the
        // end.
        Run(38.5);
        Assert.Equal(0, _view.Ended);

        Run(1);

        Assert.Equal(1, _view.Ended);
        Assert.Equal(GameConstants.GAME_STATE_ENDING, _state.GameSateRx.Value);
        Assert.Equal(["1 of 3 Your", "2 of 3 Grumble", "3 of 3 Your"], _view.Rounds);
        Assert.Equal(["3", "2", "1", "GO!"], _view.Countdown.Take(4));
        Assert.Equal([false, true, false], _view.TurnsStarted);
    }

    [Fact]
    public void The_turn_bar_shows_the_share_of_the_turn_left()
    {
        _loop.Start();
        // Run rounds up to whole ticks, so this plays 10.1 seconds: 7.1 into the turn, leaving 2.9
        // of 10, or a fill of 0.29.
        Run(3.05 + 7);

        Assert.InRange(_view.LastFill, 0.28f, 0.31f);
        Assert.True(BattleLoop.IsRunningOut(_view.LastFill));
    }

    [Theory]
    [InlineData(3 + 0.05, 10)]
    [InlineData(1.2, 2)]
    public void A_pause_consumes_no_turn_or_countdown_time(double playedBeforePause, double leftAtPause)
    {
        _loop.Start();
        Run(playedBeforePause);
        var state = _state.GameSateRx.Value;

        _loop.PauseGame(true);
        // Pausing twice must not make the paused state the one to return to, or the single resume
        // below would stay paused.
        _loop.PauseGame(true);
        Run(30);
        Assert.Equal(GameConstants.GAME_STATE_PAUSED, _state.GameSateRx.Value);
        _loop.PauseGame(false);

        Assert.Equal(state, _state.GameSateRx.Value);
        Assert.InRange(_state.TurnEndTimeUnixTimeStamp - _clock.Now, leftAtPause - 0.6, leftAtPause + 0.1);
    }

    [Fact]
    public void A_side_at_zero_health_ends_the_battle_with_its_death()
    {
        _loop.Start();
        Run(5);
        _game.Opponent.Health = 0;

        // One tick is enough, because health is checked on an ordinary update and not only at the
        // end of a turn.
        Run(Tick);

        Assert.Equal([false], _view.Deaths);
        Assert.Equal(1, _view.Ended);
    }

    [Theory]
    [InlineData(5f, 3, 8)]
    [InlineData(-2f, 3, 1)]
    public void Freeze_and_grease_move_the_turn_end(float seconds, int leftBefore, int leftAfter)
    {
        _loop.Start();
        // Stops with leftBefore seconds of the first turn to go: for 3 left, 3 + 10 - 3 = 10
        // seconds are played.
        Run(3 + 10 - leftBefore);
        var end = _state.TurnEndTimeUnixTimeStamp;

        _loop.ShiftTurnEnd(seconds);

        // With 3 left and 8 wanted the end moves 5 later; with 3 left and 1 wanted it moves 2
        // earlier.
        Assert.Equal(end - leftBefore + leftAfter, _state.TurnEndTimeUnixTimeStamp);
    }

    private void Run(double seconds)
    {
        // Adding 0.1 repeatedly drifts slightly below the exact sum, and the small margin stops
        // that from causing an extra tick.
        for (var t = 0.0; t < seconds - 1e-9; t += Tick)
        {
            _host.Time.Advance(Tick);
            _loop.DelayedUpdate();
        }
    }

    private sealed class RecordingView : IBattleLoopView
    {
        public List<string> Rounds { get; } = [];

        public List<string> Countdown { get; } = [];

        public List<bool> TurnsStarted { get; } = [];

        public List<bool> Deaths { get; } = [];

        public float LastFill { get; private set; }

        public int Ended { get; private set; }

        public void RoundStarted(string roundText, string turnDisplayName) => Rounds.Add($"{roundText} {turnDisplayName}");

        public void IntermissionCountdown(string text)
        {
            // Repeats of the same text are folded into one entry, so the list holds the changes
            // and not one item per update.
            if (Countdown.Count == 0 || Countdown[^1] != text)
            {
                Countdown.Add(text);
            }
        }

        public void TurnTimeLeft(float fill, bool opponentHoldsTurn) => LastFill = fill;

        public void TurnStarted(bool opponentHoldsTurn) => TurnsStarted.Add(opponentHoldsTurn);

        public void ParticipantDied(bool isLocal) => Deaths.Add(isLocal);

        public void GameEnded() => Ended++;
    }
}
