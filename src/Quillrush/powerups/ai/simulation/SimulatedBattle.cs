/*
 * Steps the battle loop, powerup service, computer opponent and scripted player through one story
 * battle in fixed frames and returns its tallies. The constructor wires this object in as the
 * loop's view, the opponent's callback and a listener on the health and powerup channels, so their
 * results come back as calls on it. Words of both sides meet in Land, which adds the score and
 * raises a health change; the handler on that channel applies it and measures the damage. Run is
 * meant for one call per instance, since the tallies and the ended flag are not reset.
 */
using Quillrush.Battle;
using Quillrush.Board;
using Quillrush.Engine.Time;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Services;

namespace Quillrush.AI.Simulation;


/// <summary>
/// One story battle run headless on a driven clock, as fast as the machine allows: the real battle
/// loop, powerup service and computer opponent, against a scripted player. Words land at once.
/// </summary>
internal sealed class SimulatedBattle : IOpponentAi, IBattleLoopView, IEventListener<HealthPointsChange>, IEventListener<PowerupActivation>
{
    private const float FrameSeconds = 0.1f;

    // A battle that somehow never ends stops here rather than hanging the simulator.
    private const float GiveUpAfterSeconds = 3600f;

    private readonly GameInfo _gameInfo;
    private readonly ManualTimeSource _time = new();
    private readonly GameClock _clock;
    private readonly GameState _gameState = new();
    private readonly BattleLoop _loop;
    private readonly HealthPointsChangedEvent _healthChannel = new();
    private readonly PowerupActivatedEvent _powerupChannel = new();
    private readonly PowerupService _powerups;
    private readonly BattlePowerupEffects _effects;
    private readonly BoardGenerator _boardGenerator;
    private readonly string[,] _letters = new string[WordBoard.Columns, WordBoard.Rows];
    private readonly List<string> _hiddenWords = [];
    private readonly OpponentAi _opponent = new();
    private readonly ScriptedPlayer _player;
    private readonly List<string> _opponentPowerups = [];
    private bool _ended;
    private float _playerDamage;
    private float _opponentDamage;
    private int _computerTurns;
    private float _firstComputerTurnDamage;
    private readonly List<float> _computerTurnSeconds = [];
    /// <summary>
    /// Null while no computer turn is being timed.
    /// </summary>
    private float? _computerTurnStart;
    private int _powerupsInPlayersTurn;

    public SimulatedBattle(GameInfo gameInfo, WordRepo words, float playerSkill, Random random, string treeAsset)
    {
        _gameInfo = gameInfo;
        _clock = new GameClock(_time);
        // The battle clock starts from a fixed instant, so the real date stays out of the result.
        // The loop, board, word search, player and opponent share one random source: an added or
        // reordered draw shifts the later ones and changes the battle for a given seed.
        _loop = new BattleLoop(_gameState, gameInfo, this, new BattleClock(_clock, DateTimeOffset.FromUnixTimeSeconds(1_700_000_000)), random, isBattle: true);
        _powerups = new PowerupService { CurrentGame = () => gameInfo, OnPowerupActivated = _powerupChannel };
        _effects = new BattlePowerupEffects(gameInfo, _loop, _healthChannel);
        _boardGenerator = new BoardGenerator(words.GetRandomWord, random);
        _boardGenerator.Generate(_letters, _hiddenWords);
        _player = new ScriptedPlayer(playerSkill, new WordSearch(words.IsValidWord, random), random);
        _healthChannel.RegisterListener(this);
        _powerupChannel.RegisterListener(this);
        _opponent.Init(new OpponentSetup(_gameState, gameInfo, LetterAt, this, _powerups, words.IsValidWord)
        {
            Random = random,
            Clock = _clock,
            TreeAsset = treeAsset,
            HealthChannel = _healthChannel,
            PowerupChannel = _powerupChannel,
        });
    }

    public BattleOutcome Run()
    {
        _loop.Start();
        while (!_ended && _clock.Time < GiveUpAfterSeconds)
        {
            // The source moves before the clock ticks, so DeltaTime covers this frame. The loop
            // goes next, and the player's check reads state and turn afresh after it, so a turn
            // that has just ended gets no word.
            _time.Advance(FrameSeconds);
            _clock.Tick();
            _loop.DelayedUpdate();
            _powerups.Tick(_clock.DeltaTime);
            _opponent.Tick(_clock.DeltaTime);
            if (_gameState.GameSateRx.Value == GameConstants.GAME_STATE_PLAYING && _loop.IsLocalTurn
                && _player.Play(_clock.DeltaTime, LetterAt) is { } word)
            {
                Land(word, WordBoard.GetScore(word), _gameInfo.User);
            }
        }

        // A hero killed in computer turn 3 still survived the first (3 > 1); one killed in turn 1
        // did not (1 turn, health 0).
        var survivedFirstTurn = _computerTurns > 1 || _gameInfo.User.Health > 0;
        return new BattleOutcome(_gameInfo.Opponent.Health <= 0, _gameState.RoundRx.Value, _clock.Time, _computerTurnSeconds, _powerupsInPlayersTurn, _playerDamage, _opponentDamage,
            _firstComputerTurnDamage, survivedFirstTurn, _player.WordsFound, _opponent.WordsFound, _opponentPowerups);
    }

    public void CorrectWordFound(string word, int score, string message, string playerId) => Land(word, score, _gameInfo.Opponent);

    public void IncorrectWordAttempted(string message)
    {
    }

    public void AddMessage(MessageItem messageItem)
    {
    }

    public void OpponentTurnDone() => _loop.EndOpponentTurnSoon();

    /// <summary>
    /// A computer turn is timed up to the next round or the game's end, not to the moment the
    /// opponent reports being done.
    /// </summary>
    public void RoundStarted(string roundText, string turnDisplayName) => ComputerTurnOver();

    public void IntermissionCountdown(string text)
    {
    }

    public void TurnTimeLeft(float fill, bool opponentHoldsTurn)
    {
    }

    public void TurnStarted(bool opponentHoldsTurn)
    {
        if (opponentHoldsTurn)
        {
            // Counted and timed before the opponent is told, so damage dealt from within that call
            // already belongs to this turn.
            _computerTurns++;
            _computerTurnStart = _clock.Time;
            _opponent.OpponentTurnStarting();
        }
        else
        {
            _opponent.OpponentTurnEnding();
        }
    }

    public void ParticipantDied(bool isLocal)
    {
    }

    public void GameEnded()
    {
        ComputerTurnOver();
        // Only sets a flag: the current frame still runs to its end before Run stops.
        _ended = true;
    }

    void IEventListener<HealthPointsChange>.OnEventRaised(HealthPointsChange change)
    {
        // Health is read before the change because losses are taken as differences, not from
        // Delta. Healing from 40 to 55 gives Max(0, -15) = 0.
        var (heroBefore, opponentBefore) = (_gameInfo.User.Health, _gameInfo.Opponent.Health);
        BattleRules.ApplyHealthChange(_gameInfo, _gameState.GameSateRx.Value, change.UserId, change.Delta, change.IsAttack);

        // Damage is health actually lost: a hit beyond the last point of health counts only to 0.
        _playerDamage += Math.Max(0, opponentBefore - _gameInfo.Opponent.Health);
        var heroLost = Math.Max(0, heroBefore - _gameInfo.User.Health);
        _opponentDamage += heroLost;
        // The count stays 1 through the player's following turn, hence the check on who holds the
        // turn.
        if (_computerTurns == 1 && !_loop.IsLocalTurn)
        {
            _firstComputerTurnDamage += heroLost;
        }
    }

    void IEventListener<PowerupActivation>.OnEventRaised(PowerupActivation activation)
    {
        _effects.PowerupActivated(activation.Powerup, activation.User, activation.IsActivated);
        if (activation.IsActivated && activation.User == _gameInfo.Opponent)
        {
            _opponentPowerups.Add(activation.Powerup.id);
            if (_loop.IsLocalTurn && _gameState.GameSateRx.Value == GameConstants.GAME_STATE_PLAYING)
            {
                _powerupsInPlayersTurn++;
            }
        }

        if (activation.IsActivated && activation.Powerup.id == GameConstants.POWERUP_BOARD_SHUFFLE)
        {
            // Refills the same array LetterAt reads, so both sides see the new letters at once.
            _boardGenerator.Generate(_letters, _hiddenWords);
        }
    }

    private void Land(string word, int score, User scorer)
    {
        var defender = scorer == _gameInfo.User ? _gameInfo.Opponent : _gameInfo.User;
        if (scorer == _gameInfo.User)
        {
            _gameInfo.UserScore += score;
        }
        else
        {
            _gameInfo.OpponentScore += score;
        }

        // The change carries the scorer's id, not the defender's, with a negative delta and the
        // attack flag set.
        _healthChannel.Raise(scorer.UserId, -BattleRules.GetDamageForScore(score, scorer, defender), true);
    }

    private string LetterAt(int x, int y) => _letters[x, y];

    private void ComputerTurnOver()
    {
        // Clearing the start makes a repeated call harmless: a turn from 42 s to 55.5 s adds 13.5
        // once.
        if (_computerTurnStart is { } start)
        {
            _computerTurnSeconds.Add(_clock.Time - start);
            _computerTurnStart = null;
        }
    }
}
