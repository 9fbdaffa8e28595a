using System.Collections;
using System.Numerics;
using Quillrush.Battle;
using Quillrush.Board;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.State;
using Quillrush.UI.Events;
using R3;

namespace Quillrush.UI.Menus;

/// <summary>
/// The controller of a battle screen: owns the board and the battle's state, runs the round loop on the
/// turn clock and judges the player's words; the feedback, the word flight, the chat lines, the turn
/// display and the pause are helpers of its own. The screens differ in what a landed word does.
/// </summary>
public abstract class Game : Component, IWordBoard, IOpponentAi, IBattleLoopView
{
    public const float UpdateDelayInSeconds = 0.1f;

    public WordBoard Board = null!;
    public Image? BackgroundImage;
    public Image? StatusImage;
    public Image? RoundTimeImage;
    public Text? RoundValue;
    public SceneObject? PlayerAvatarParentTransform;
    public AvatarFigureView? PlayerAvatar;
    public SceneObject? OpponentAvatarParentTransform;
    public AvatarFigureView? OpponentAvatar;
    public Text? PlayerNameLabel;
    public Text? PlayerScoreLabel;
    public Text? OpponentNameLabel;
    public Text? OpponentScoreLabel;
    public HealthSlider? PlayerHealthSlider;
    public HealthSlider? OpponentHealthSlider;
    public SceneObject? ContentContainer;
    public IntermissionPanel? IntermissionPopupPanel;
    public Text? HighlightextValueScore;
    public Text? HighlightedTextValue;
    public SceneObject? PauseOverlay;
    public SceneObject? BattleFxContainer;
    public SceneObject? BattleFx;
    public Text? VerdictLabel;
    public SceneObject? FastForwardButton;
    public SpellBanner? SpellBanner;
    public DragHint? DragHint;
    public AudioSource? clockTickAudioSource;
    public PowerupService? _powerupService;
    public PowerupPanel? _powerupPanel;
    public List<SoundEffect> _audioEffects = [];

    protected readonly GameState _gameState = new();
    private IDisposable? _keys;
    protected GameInfo _gameInfo = null!;
    protected AudioSource? _audioSource;
    protected int _highlightedScore;
    protected IComputerOpponent? _opponentAi;

    private readonly List<Action> _unregister = [];
    private readonly ChatQueue _chat = new();
    private FoundWords _foundWords = null!;
    private BattleLoop _loop = null!;
    private BattlePowerupEffects _effects = null!;
    private WordFeedback _feedback = null!;
    private TurnDisplay _turn = null!;
    private BattlePause _pause = null!;
    private TurnFastForward _fastForward = null!;
    private string _readingSpell = "A spell";

    /// <summary>The equipped card entries the powerup panel shows; the card inventory hands them over.</summary>
    public IReadOnlyList<Card?> EquippedCards { get; set; } = [];

    public int HeroLevel { get; set; } = 1;

    /// <summary>Where the end of the game is announced; the state manager unless a test listens itself.</summary>
    public Action<SceneObject, object> SendUIEvent { get; set; } =
        (source, data) => CommonData.mainGame?.stateManager.HandleUIEvent(source, data);

    public Random Random { get; set; } = Random.Shared;

    /// <summary>Whether a traced word counts; the run's dictionary unless a test or tool gives its own.</summary>
    public Func<string, bool>? IsValidWord { get; set; }

    /// <summary>The player's options and what the game has told them already; the stored preferences unless a test gives its own.</summary>
    public PlayerPreferences? Choices { get; set; }

    public GameState GameState => _gameState;

    public GameInfo GameInfo => _gameInfo;

    public BattleLoop Loop => _loop;

    public IReadOnlyList<string> FoundWords => _foundWords.Words;

    public int HighlightedScore => _highlightedScore;

    public abstract bool IsPvpGame();

    public virtual void Init(GameInfo gameInfo)
    {
        _gameInfo = gameInfo;
        _audioSource = SceneObject.AddComponent<AudioSource>();
        _audioSource.Volume = Context.Preferences.GetFloat(StringConstants.MusicVolume, 1f) > 0 ? 0.35f : 0f;
        _foundWords = new FoundWords(IsValidWord ?? CommonData.wordRepo.IsValidWord);
        Choices ??= new PlayerPreferences(Context.Preferences);
        _feedback = new WordFeedback(ContentContainer, StatusImage, _audioSource, _audioEffects, VerdictLabel);
        _turn = new TurnDisplay(this);
        if (gameInfo.IsAiOpponent && Choices.RelaxedTimer)
        {
            gameInfo.RoundLengthInSeconds *= PlayerPreferences.RelaxedTurnFactor;
        }

        Board.ColourBlindBoard = Choices.ColourBlindBoard;
        Board.Init(_gameState, gameInfo, _powerupService, this, BoardPowerupChannel);
        _powerupPanel?.Init(gameInfo.User, EquippedCards, HeroLevel, ElixirPool);
        _opponentAi = GetComponent<IComputerOpponent>();
        if (gameInfo.IsAiOpponent)
        {
            _opponentAi?.Init(_gameState, gameInfo, Board, this);
        }
        else if (_opponentAi is Component opponent)
        {
            SceneObject.Destroy(opponent);
            _opponentAi = null;
        }

        Listen(BattleEvents.PowerupActivated, p => PowerupActivated(p.Powerup, p.User, p.IsActivated));
        Listen(BattleEvents.PowerupTappedInBattle, PowerupTapped);
        var clock = new BattleClock(Context.Clock);
        _loop = new BattleLoop(_gameState, gameInfo, this, clock, Random, isBattle: gameInfo.IsBattleGame, followsServer: IsPvpGame());
        _fastForward = new TurnFastForward(clock, Context.Clock, FastForwardButton);
        _effects = new BattlePowerupEffects(gameInfo, _loop, HealChannel);
        _pause = new BattlePause(_loop, _powerupService, clockTickAudioSource, PauseOverlay);
        _loop.Start();
        if (gameInfo.BattleBackgroundImage != null && BackgroundImage != null
            && CommonData.sprites?.lookup.TryGetValue(gameInfo.BattleBackgroundImage, out var background) == true)
        {
            BackgroundImage.Sprite = background.sprite;
        }

        PlayerNameLabel?.Value = string.IsNullOrEmpty(gameInfo.User.DisplayName) ? "Unknown" : gameInfo.User.DisplayName;
        OpponentNameLabel?.Value = string.IsNullOrEmpty(gameInfo.Opponent.DisplayName) ? "Unknown" : gameInfo.Opponent.DisplayName;
        BattleAvatars.Load(this, gameInfo);
        StartRoutine(TimedUpdate());
    }

    // ---- judging (the board's reports) ----

    public void DidHighlightWord(string word, int score, IReadOnlyList<GridPoint>? highlightedGridPoints, bool isTouchEnd, string playerId)
    {
        if (word.Length > 0 && playerId == _gameInfo.User.UserId)
        {
            DragHint?.Dismiss();
        }

        var verdict = _foundWords.Judge(word, isTouchEnd, Board.IsBoardConfused);
        if (verdict != WordVerdict.None)
        {
            Logger.Debug($"Word \"{word}\" judged {verdict}");
        }

        if (verdict == WordVerdict.AlreadyFound)
        {
            RunAlreadyFoundAnimations(highlightedGridPoints);
        }
        else if (Battle.FoundWords.IsRejected(verdict))
        {
            RunWrongAnimations();
        }
        else if (verdict == WordVerdict.Correct)
        {
            RunCorrectAnimations();
            WordAccepted(word, score, playerId);
        }

        if (WordVerdictText.For(verdict, word, _readingSpell) is { } reason)
        {
            _feedback.ShowReason(reason);
        }
        else if (!isTouchEnd && word.Length > 0)
        {
            _feedback.HideReason();
        }

        UpdateScoreLabel(word, score, playerId);
    }

    public virtual void UpdateScoreLabel(string text, int score, string playerId)
    {
        _highlightedScore = Math.Max(0, score);
        HighlightextValueScore?.Value = string.Format("{0}", _highlightedScore);
        HighlightedTextValue?.Value = text;
    }

    public void RunAlreadyFoundAnimations(IReadOnlyList<GridPoint>? highlightedLetters) =>
        _feedback.AlreadyFound((highlightedLetters ?? []).Select(cell => Board.Letters[cell.X, cell.Y].SceneObject));

    public void RunWrongAnimations() => _feedback.Wrong();

    public void RunCorrectAnimations() => _feedback.Correct();

    // ---- the computer opponent's calls ----

    public void CorrectWordFound(string word, int score, string message, string playerId)
    {
        AddMessage(new MessageItem { Message = message, Priority = 1 });
        RunCorrectAnimations();
        StartRoutine(RunUpdateUserScore(word, score, playerId));
        UpdateScoreLabel(word, score, playerId);
    }

    public void IncorrectWordAttempted(string message)
    {
        AddMessage(new MessageItem { Message = message, Priority = 1 });
        RunWrongAnimations();
    }

    public void AddMessage(MessageItem messageItem) => _chat.Add(messageItem);

    public void OpponentTurnDone() => _loop.EndOpponentTurnSoon();

    public void UpdateAiMessages()
    {
        if (_chat.Next(UpdateDelayInSeconds) is { } message)
        {
            HighlightedTextValue?.Value = message;
        }
    }

    // ---- the round loop's view ----

    public void RoundStarted(string roundText, string turnDisplayName)
    {
        _fastForward.Stop();
        _chat.Clear();
        DragHint?.Dismiss();
        _turn.RoundStarted(roundText, turnDisplayName, _loop.IsLocalTurn);
    }

    public void IntermissionCountdown(string text) => _turn.Countdown(text);

    public void TurnTimeLeft(float fill, bool opponentHoldsTurn)
    {
        if (opponentHoldsTurn && _gameInfo.IsAiOpponent)
        {
            UpdateAiMessages();
        }

        _turn.TimeLeft(fill);
    }

    public void TurnStarted(bool opponentHoldsTurn)
    {
        _turn.TurnStarted();
        _fastForward.TurnStarted(opponentHoldsTurn && _gameInfo.IsAiOpponent);
        if (opponentHoldsTurn)
        {
            _opponentAi?.OpponentTurnStarting();
        }
        else
        {
            _opponentAi?.OpponentTurnEnding();
            ShowDragHintOnce();
        }
    }

    /// <summary>The fallen side topples forwards or backwards ("DieFront" / "DieBack") and fades.</summary>
    public virtual void ParticipantDied(bool isLocal)
    {
        var dieFront = Random.NextDouble() >= 0.5;
        var character = isLocal ? PlayerAvatarParentTransform : OpponentAvatarParentTransform;
        if (character != null)
        {
            var side = isLocal ? 1 : -1;
            character.RotateTo((dieFront ? 1 : -1) * side * MathF.PI / 2.2f, 0.6f).SetEase(Ease.OutBounce);
            (character.GetComponent<CanvasGroup>() ?? character.AddComponent<CanvasGroup>()).FadeTo(0.5f, 0.6f);
        }
    }

    public void GameEnded()
    {
        _fastForward.Stop();
        clockTickAudioSource?.Stop();
        SendUIEvent(SceneObject, new Gameplay.EndOfGameData(_gameInfo));
    }

    public void EndGame() => _loop.EndGame();

    public void PauseGame(bool isPaused)
    {
        if (IsPvpGame())
        {
            // The match server's clock does not stop for one player.
            return;
        }

        _fastForward.Stop();
        _pause.Set(isPaused);
    }

    /// <summary>Escape: it dismisses the drag hint when one shows, else opens or closes the pause dialog.</summary>
    public void Back()
    {
        if (DragHint is { IsShown: true } hint)
        {
            hint.Dismiss();
            return;
        }

        TogglePause();
    }

    public void TogglePause()
    {
        if (IsPvpGame())
        {
            return;
        }

        _fastForward.Stop();
        _pause.Toggle();
    }

    public void FocusChanged(bool hasFocus)
    {
        if (IsPvpGame())
        {
            // The match server's clock runs on whichever window has the focus.
            return;
        }

        _fastForward.Stop();
        _pause.FocusChanged(hasFocus);
    }

    /// <summary>The fast-forward control (or the F key) during the computer's turn.</summary>
    public void FastForward() => _fastForward.Start();

    public bool IsFastForwarding => _fastForward.IsOn;

    /// <summary>The pause dialog's Settings: the settings open over the battle, which stays paused.</summary>
    public void OpenSettings() => SendUIEvent(SceneObject, new DisplaySettingsEvent());

    /// <summary>The pause dialog's Forfeit: the battle is given up, which costs a life like an abandoned one.</summary>
    public void ForfeitGame()
    {
        clockTickAudioSource?.Stop();
        SendUIEvent(SceneObject, new Gameplay.ForfeitData());
    }

    /// <summary>A tapped card's powerup waits in the player's queue of the powerup service, which casts it when it can.</summary>
    public virtual void PowerupTapped(Powerup powerup) => _powerupService?.EnqueuePowerup(powerup, _gameInfo.User);

    public virtual void PowerupActivated(Powerup powerup, User user, bool isActivated)
    {
        _effects.PowerupActivated(powerup, user, isActivated);
        var clip = PowerupArt.Sound(powerup);
        if (clip != null)
        {
            _audioSource?.PlayOneShot(clip);
        }

        if (powerup.id == GameConstants.POWERUP_CONFUSE && isActivated)
        {
            _readingSpell = powerup.name;
        }

        if (isActivated && user.UserId != _gameInfo.User.UserId)
        {
            ExplainFirstHit(powerup);
        }
    }

    /// <summary>The channel a heal is announced on; only battles with health have one.</summary>
    protected virtual HealthPointsChangedEvent? HealChannel => null;

    /// <summary>Where the board hears shuffle and confuse; the battle's powerup channel unless the screen filters it.</summary>
    protected virtual PowerupActivatedEvent? BoardPowerupChannel => null;

    /// <summary>The player's elixir pool: the powerup service's, which starts filling once the player registers; none hides the panel.</summary>
    protected virtual ReadOnlyReactiveProperty<float>? ElixirPool(User user) => _powerupService?.Register(user);

    /// <summary>Says why something the player did was turned down, where a refused word's reason shows.</summary>
    protected void ShowReason(string reason) => _feedback.ShowReason(reason);

    /// <summary>A traced word the dictionary accepts: it flies to its target and lands.</summary>
    protected virtual void WordAccepted(string word, int score, string playerId) => StartRoutine(RunUpdateUserScore(word, score, playerId));

    /// <summary>What the timed update does about ten times a second: the round loop's turn clock.</summary>
    protected virtual void TimedTick() => _loop.DelayedUpdate();

    /// <summary>A battle word landed: the scorer's score grows, the local side's word goes into the statistics, both labels show the scores.</summary>
    protected void CountBattleWord(string word, int score, int damage, bool isLocal)
    {
        if (isLocal)
        {
            _gameInfo.UserScore += score;
            _gameInfo.WordStats.Add(new WordStat(word, string.Format("{0}", score), string.Format("{0}", damage)));
        }
        else
        {
            _gameInfo.OpponentScore += score;
        }

        PlayerScoreLabel?.Value = string.Format("{0}", _gameInfo.UserScore);
        OpponentScoreLabel?.Value = string.Format("{0}", _gameInfo.OpponentScore);
    }

    /// <summary>What a landed word does: scores, damage, statistics.</summary>
    protected abstract void WordLanded(string word, int score, string playerId, bool isLocal);

    /// <summary>Where a scored word flies and lands.</summary>
    protected abstract SceneObject? FlightTarget(bool isLocal);

    protected void Listen<T>(EventChannel<T> channel, Action<T> response)
    {
        var listener = new ChannelListener<T>(response);
        channel.RegisterListener(listener);
        _unregister.Add(() => channel.UnregisterListener(listener));
    }

    protected IEnumerator RunUpdateUserScore(string word, int score, string playerId)
    {
        var isLocal = playerId == _gameInfo.User.UserId;
        return WordFlight.Fly(HighlightedTextValue, FlightTarget(isLocal), word, Random, Context.Clock, () =>
        {
            HighlightextValueScore?.Value = "0";
            WordLanded(word, score, playerId, isLocal);
        });
    }

    protected override void OnEnable()
    {
        _keys = Context.Input == null ? null : new BattleKeys(() => Board, () => _powerupPanel, TogglePause, FastForward).Attach(Context.Input);

        // Hiding the screen (a state shown over the battle, such as the settings) stops its routines; the turn clock starts again here.
        if (_loop != null)
        {
            StartRoutine(TimedUpdate());
        }
    }

    protected override void OnDisable()
    {
        _keys?.Dispose();
        _keys = null;
    }

    protected override void OnDestroy()
    {
        foreach (var unregister in _unregister)
        {
            unregister();
        }

        _fastForward?.Stop();
        _loop?.Dispose();
        _gameState.Dispose();
    }

    /// <summary>A new player's first turn against the computer: a ghost finger traces a word that stands on the board.</summary>
    private void ShowDragHintOnce()
    {
        if (DragHint == null || !_gameInfo.IsAiOpponent || Choices!.DragHintShown
            || WordPlacement.FindFirst(Board.Words.OrderByDescending(w => w.Length), Board.LetterAt, WordBoard.Columns, WordBoard.Rows) is not { } placement)
        {
            return;
        }

        Choices.DragHintShown = true;
        Logger.Debug($"Drag hint: {placement.Word.ToUpperInvariant()}");
        DragHint.Show(placement.Word, CellCentre(placement.From), CellCentre(placement.To));
    }

    private Vector2 CellCentre(GridPoint cell) => Board.Letters[cell.X, cell.Y].SceneObject.Rect.CanvasBounds().Center;

    /// <summary>The first time a spell hits the player, a banner names it and says what it does.</summary>
    private void ExplainFirstHit(Powerup powerup)
    {
        if (SpellBanner != null && SpellExplanations.WhenCastOnPlayer(powerup.id) is { } explanation && Choices!.ExplainSpellOnce(powerup.id))
        {
            SpellBanner.Show($"{_gameInfo.Opponent.DisplayName} cast {powerup.name}", explanation);
        }
    }

    private IEnumerator TimedUpdate()
    {
        var delay = new Wait.RealTimeSeconds(UpdateDelayInSeconds);
        while (true)
        {
            yield return delay;
            TimedTick();
        }
    }

}
