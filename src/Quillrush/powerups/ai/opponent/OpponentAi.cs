using Quillrush.Battle;
using Quillrush.Board;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Utilities;
using R3;

namespace Quillrush.AI;

/// <summary>
/// The computer opponent of story battles: runs its behaviour tree, feeds the tree's variables from
/// the battle (elixir, game state, health, powerups, whose turn it is) and makes the word attempts
/// the tree asks for. It plays the same board, dictionary and clock as the player.
/// </summary>
public sealed class OpponentAi : Component, IComputerOpponent, IOpponentPlayer, IEventListener<HealthPointsChange>, IEventListener<PowerupActivation>
{
    public const string TreeAssetPath = "ai/opponent.json";

    private const float FillerDelay = 0.85f;
    private const int ChatPriority = 1;

    private readonly List<IDisposable> _subscriptions = [];
    private Func<int, int, string> _letterAt = null!;
    private IOpponentAi _delegate = null!;
    private PowerupService _powerupService = null!;
    private WordSearch _wordSearch = null!;
    private BehaviorTree? _behaviorTree;
    private SharedVariable<float> _health = null!;
    private SharedVariable<float> _maxHealth = null!;
    private SharedVariable<bool> _isOpponentsTurn = null!;
    private WordSearchPacing _pacing = null!;
    private SharedVariable<float> _wordSearchCooldown = null!;
    private int _wordsThisTurn;

    public GameInfo GameInfo { get; private set; } = null!;

    public GameState GameState { get; private set; } = null!;

    /// <summary>The words the computer has found in this battle.</summary>
    public IReadOnlyList<string> WordsFound => _wordSearch.WordsFound;

    public BehaviorTree BehaviorTree => _behaviorTree ?? throw new InvalidOperationException("the computer opponent has not been initialised");

    /// <summary>True while the computer plays its turn: the turn is its own and it has words left to play in it.</summary>
    public bool HoldsTurn => GameState.ActiveTurnPlayerIdRx.Value == GameInfo.Opponent.UserId && _wordsThisTurn < _pacing.WordsPerTurn;

    /// <summary>Where the computer's choices come from; a test may make them repeatable.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Whether a word counts; the run's dictionary unless a test or tool gives its own, as for the player.</summary>
    public Func<string, bool>? IsValidWord { get; set; }

    /// <summary>
    /// Plays the battle screen's board with the game's dictionary and the screen's powerup service. It
    /// reads the cells as drawn, so while a shuffled board is being redrawn it sees what the player sees.
    /// </summary>
    public void Init(GameState gameState, GameInfo gameInfo, WordBoard wordBoard, IOpponentAi controller) =>
        Init(new OpponentSetup(gameState, gameInfo, (x, y) => wordBoard.Letters[x, y].letter, controller,
            PowerupService.Instance ?? throw new InvalidOperationException("the battle screen has no powerup service"),
            IsValidWord ?? CommonData.wordRepo.IsValidWord));

    /// <summary>Wires the computer into one battle and loads its tree.</summary>
    public void Init(OpponentSetup setup)
    {
        GameState = setup.GameState;
        GameInfo = setup.GameInfo;
        _letterAt = setup.LetterAt;
        _delegate = setup.Delegate;
        _powerupService = setup.PowerupService;
        Random = setup.Random ?? Random;
        _wordSearch = new WordSearch(setup.IsValidWord, Random);
        _pacing = new WordSearchPacing(GameInfo.User.UserLevel?.DifficultyMultiplier ?? 0f);
        var clock = setup.Clock ?? Context.Clock;
        _behaviorTree = OpponentTree.Loader().Load(
            setup.TreeAsset ?? FileSystemHelper.Package.PathOf(TreeAssetPath),
            new TreeContext(() => clock.Time, Random).With<IOpponentPlayer>(this));

        var variables = _behaviorTree.Variables;
        var elixir = variables.Get<float>("Elixir");
        _subscriptions.Add(_powerupService.Register(GameInfo.Opponent).Subscribe(value => elixir.Value = value));
        var gameStateVariable = variables.Get<int>("GameState");
        _subscriptions.Add(GameState.GameSateRx.Subscribe(value => gameStateVariable.Value = value));
        _wordSearchCooldown = variables.Get<float>("WordSearchCoolDown");
        _health = variables.Get<float>("Health");
        _isOpponentsTurn = variables.Get<bool>("IsOpponentsTurn");
        _maxHealth = variables.Get<float>("MaxHealth");
        _maxHealth.Value = GameInfo.Opponent.Health;
        _health.Value = GameInfo.Opponent.Health;
        variables.Get<List<Powerup>>("OffensivePowerups").Value = GameInfo.Opponent.Powerups.FindAll(p => p.powerupType == PowerupType.Offensive);
        variables.Get<List<Powerup>>("DefensivePowerups").Value = GameInfo.Opponent.Powerups.FindAll(p => p.powerupType == PowerupType.Defensive);
        setup.HealthChannel.RegisterListener(this);
        setup.PowerupChannel.RegisterListener(this);
        _subscriptions.Add(Disposable.Create(() =>
        {
            setup.HealthChannel.UnregisterListener(this);
            setup.PowerupChannel.UnregisterListener(this);
        }));
    }

    /// <summary>Lets game time pass for the tree.</summary>
    public void Tick(float deltaTime) => _behaviorTree?.Advance(deltaTime);

    public void OpponentTurnStarting()
    {
        _delegate.AddMessage(new MessageItem { Message = "Hmm...", Priority = ChatPriority });
        _wordsThisTurn = 0;

        // A turn opens with the short first wait, not the full pause left over from the last word of the turn before.
        _wordSearchCooldown.Value = Math.Min(_wordSearchCooldown.Value, _pacing.MaxWordSearchCooldown / 2f);
        _isOpponentsTurn.Value = true;
    }

    public void OpponentTurnEnding() => _isOpponentsTurn.Value = false;

    public bool SearchForWord(bool isCorrect, bool anchorRetried)
    {
        if (!isCorrect)
        {
            _delegate.IncorrectWordAttempted("Argh!!");
            ClearText(FillerDelay);
            return true;
        }

        var word = _wordSearch.Attempt(_letterAt, anchorRetried);
        if (word == null)
        {
            return false;
        }

        _delegate.CorrectWordFound(word, WordBoard.GetScore(word), $"Aha! \"{word}\"", GameInfo.Opponent.UserId);
        ClearText(FillerDelay);
        if (++_wordsThisTurn == _pacing.WordsPerTurn)
        {
            _delegate.OpponentTurnDone();
        }

        return true;
    }

    public void ClearText(float delay) =>
        _delegate.AddMessage(new MessageItem { Message = Random.NextDouble() >= 0.5 ? "Hmm..." : "Um...", Priority = ChatPriority, DelayInSeconds = delay });

    public User GetLocalUser() => GameInfo.User;

    public void EnqueuePowerup(Powerup powerup) => _powerupService.EnqueuePowerup(powerup, GameInfo.Opponent);

    /// <summary>
    /// Follows the computer's own health: attacks by the player and its own heals. Kept within
    /// 0..MaxHealth as the battle keeps the real health, so a heal at full health is not counted.
    /// </summary>
    public void HealthPointsChanged(string playerId, float delta, bool isAttack)
    {
        var hitByPlayer = isAttack && playerId == GameInfo.User.UserId;
        var ownHeal = !isAttack && playerId == GameInfo.Opponent.UserId;
        if (hitByPlayer || ownHeal)
        {
            _health.Value = Math.Clamp(_health.Value + delta, 0f, _maxHealth.Value);
        }
    }

    public void PowerupActivated(Powerup powerup, User user, bool isActivated)
    {
    }

    void IEventListener<HealthPointsChange>.OnEventRaised(HealthPointsChange payload) =>
        HealthPointsChanged(payload.UserId, payload.Delta, payload.IsAttack);

    void IEventListener<PowerupActivation>.OnEventRaised(PowerupActivation payload) =>
        PowerupActivated(payload.Powerup, payload.User, payload.IsActivated);

    protected override void Update() => Tick(Context.Clock.DeltaTime);

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }

        _subscriptions.Clear();
        _behaviorTree?.Stop();
    }
}
