using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Protocol;
using R3;

namespace Quillrush.Battle;

/// <summary>
/// Rounds and turns of one game on the turn clock: a countdown before every turn, the turn itself, the
/// turn passing to the other side each round, pauses that consume no time, and the end when a side dies
/// (battles, as opposed to the plain word game) or the last round's time runs out. Online games follow
/// the match server instead.
/// </summary>
public sealed class BattleLoop(GameState gameState, GameInfo gameInfo, IBattleLoopView view, BattleClock clock, Random random, bool isBattle,
    bool followsServer = false)
    : IDisposable
{
    public const string LocalTurnDisplayName = "Your";

    private const float RedBarFill = 0.3f;

    /// <summary>Between the computer's last word of a turn and the turn's end: the word lands and its line is read.</summary>
    private const float OpponentDoneSeconds = 2f;

    private IDisposable? _roundDisposable;
    private int _previousGameState = -1;
    private double _pausedAt;
    private bool _ended;

    public GameState GameState => gameState;

    public bool IsLocalTurn => gameState.ActiveTurnPlayerIdRx.Value == gameInfo.User.UserId;

    /// <summary>The fill at or below which the turn bar turns red.</summary>
    public static bool IsRunningOut(float fill) => fill <= RedBarFill;

    /// <summary>Starts the first round at once.</summary>
    public void Start() => _roundDisposable = gameState.RoundRx.Subscribe(OnRound);

    /// <summary>Runs about ten times a second; acts only while playing or counting down.</summary>
    public void DelayedUpdate()
    {
        var state = gameState.GameSateRx.Value;
        if (state != GameConstants.GAME_STATE_PLAYING && state != GameConstants.GAME_STATE_INTERMISSION)
        {
            return;
        }

        if (isBattle && (gameInfo.User.Health <= 0 || gameInfo.Opponent.Health <= 0))
        {
            view.ParticipantDied(isLocal: gameInfo.User.Health <= 0);
            gameState.GameSateRx.Value = GameConstants.GAME_STATE_ENDING;
            EndGame();
            return;
        }

        var remaining = gameState.TurnEndTimeUnixTimeStamp - clock.Now;
        if (remaining > 0)
        {
            if (state == GameConstants.GAME_STATE_PLAYING)
            {
                view.TurnTimeLeft(Math.Max(0f, (float)remaining / gameInfo.RoundLengthInSeconds), !IsLocalTurn);
            }
            else
            {
                var seconds = Math.Round(remaining, MidpointRounding.AwayFromZero);
                view.IntermissionCountdown(seconds >= 1 ? string.Format("{0}", seconds) : "GO!");
            }

            return;
        }

        if (state == GameConstants.GAME_STATE_INTERMISSION)
        {
            gameState.TurnEndTimeUnixTimeStamp = clock.WholeSecondsFromNow(gameInfo.RoundLengthInSeconds);
            gameState.GameSateRx.Value = GameConstants.GAME_STATE_PLAYING;
            Logger.Debug("Turn started");
            view.TurnStarted(!IsLocalTurn);
            return;
        }

        if (gameInfo.NumberOfRounds < gameState.RoundRx.Value + 1)
        {
            gameState.GameSateRx.Value = GameConstants.GAME_STATE_ENDING;
            EndGame();
            return;
        }

        gameState.TurnEndTimeUnixTimeStamp = clock.WholeSecondsFromNow(gameInfo.IntermissionInSeconds);
        gameState.RoundRx.Value++;
        gameState.GameSateRx.Value = GameConstants.GAME_STATE_INTERMISSION;
    }

    /// <summary>
    /// Pausing stops the turn clock; resuming moves the turn's end by the time spent paused. A second
    /// pause while paused (focus lost and the pause key) is ignored so the game state is never lost, and
    /// an ending game is not paused.
    /// </summary>
    public void PauseGame(bool isPaused)
    {
        Logger.Info(string.Format("PAUSE GAME:: {0}", isPaused));
        var state = gameState.GameSateRx.Value;
        if (isPaused)
        {
            if (state is GameConstants.GAME_STATE_PAUSED or GameConstants.GAME_STATE_ENDING)
            {
                return;
            }

            _previousGameState = state;
            _pausedAt = clock.Now;
            gameState.GameSateRx.Value = GameConstants.GAME_STATE_PAUSED;
        }
        else if (state == GameConstants.GAME_STATE_PAUSED)
        {
            gameState.TurnEndTimeUnixTimeStamp += (long)Math.Round(clock.Now - _pausedAt, MidpointRounding.AwayFromZero);
            gameState.GameSateRx.Value = _previousGameState;
        }
    }

    public void EndGame()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        _roundDisposable?.Dispose();
        view.GameEnded();
    }

    /// <summary>
    /// The computer has played its words: its turn ends once the last word has landed and been read, or
    /// when its clock runs out if that comes first. The turn clock is a limit for the computer, not a wait.
    /// </summary>
    public void EndOpponentTurnSoon()
    {
        if (gameState.GameSateRx.Value == GameConstants.GAME_STATE_PLAYING && !IsLocalTurn)
        {
            gameState.TurnEndTimeUnixTimeStamp = Math.Min(gameState.TurnEndTimeUnixTimeStamp, clock.WholeSecondsFromNow(OpponentDoneSeconds));
        }
    }

    /// <summary>Moves the current turn's end, whole seconds, rounded down (freeze: later, grease: earlier).</summary>
    public void ShiftTurnEnd(float seconds) =>
        gameState.TurnEndTimeUnixTimeStamp = SpellRules.ShiftedTurnEnd(gameState.TurnEndTimeUnixTimeStamp, seconds);

    public void Dispose() => _roundDisposable?.Dispose();

    private void OnRound(int round)
    {
        var roundText = gameInfo.NumberOfRounds <= 0 ? string.Format("{0}", round) : string.Format("{0} of {1}", round, gameInfo.NumberOfRounds);
        if (followsServer)
        {
            // The online screen shows the round and turns the match server announces.
            Logger.Info("In a PVP game -- exit early from round subscription");
            return;
        }

        var localStarts = string.IsNullOrWhiteSpace(gameState.ActiveTurnPlayerIdRx.Value) ? random.NextDouble() > 0.5 : !IsLocalTurn;
        var holder = localStarts ? gameInfo.User : gameInfo.Opponent;
        gameState.ActiveTurnPlayerIdRx.Value = holder.UserId;
        Logger.Debug($"Round {round}: {(localStarts ? "local" : "opponent")} turn ({holder.UserId})");
        view.RoundStarted(roundText, localStarts ? LocalTurnDisplayName : holder.DisplayName);
        gameState.TurnEndTimeUnixTimeStamp = clock.WholeSecondsFromNow(gameInfo.IntermissionInSeconds);
        gameState.GameSateRx.Value = GameConstants.GAME_STATE_INTERMISSION;
    }
}
