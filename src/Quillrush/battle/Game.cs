using System.Collections;
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillrush.Art;
using Quillrush.Battle;
using Quillrush.Board;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Core;
using Quillrush.Engine.Input;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Engine.Time;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.State;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>A named sound of a battle screen.</summary>
public sealed record SoundEffect(string name, AudioClip clip);

/// <summary>
/// The controller of a battle screen: owns the board and the battle's state, runs the round loop on the
/// turn clock, judges the player's words, flies accepted words to their target, shows the computer's
/// chat lines and pauses when the window loses focus. The screens differ in what a landed word does.
/// </summary>
public abstract class Game : Component, IWordBoard, IOpponentAi, IBattleLoopView
{
    public const float UpdateDelayInSeconds = 0.1f;
    public const string PuzzleFail = "PUZZLE_Fail";
    public const string PuzzleSuccess = "PUZZLE_Success";
    public const string LoadingBar = SpriteNames.BarFill;
    public const string LoadingBarRed = SpriteNames.BarFillRed;

    private const float FlightSeconds = 0.45f;
    private const float ShakeSeconds = 0.5f;
    private const float ShakeStrength = 8f;
    private const float FeedbackVolume = 0.3f;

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
    public AudioSource? clockTickAudioSource;
    public PowerupService? _powerupService;
    public PowerupPanel? _powerupPanel;
    public List<SoundEffect> _audioEffects = [];

    protected readonly GameState _gameState = new();
    protected readonly Queue<MessageItem> _messageQueue = new();
    protected GameInfo _gameInfo = null!;
    protected AudioSource? _audioSource;
    protected int _highlightedScore;
    protected IComputerOpponent? _opponentAi;

    private readonly List<Action> _unregister = [];
    private FoundWords _foundWords = null!;
    private BattleLoop _loop = null!;
    private BattlePowerupEffects _effects = null!;
    private MessageItem? _currentMessageItem;

    /// <summary>The equipped card entries the powerup panel shows; the card inventory hands them over.</summary>
    public IReadOnlyList<Card?> EquippedCards { get; set; } = [];

    public int HeroLevel { get; set; } = 1;

    /// <summary>Where the end of the game is announced; the state manager unless a test listens itself.</summary>
    public Action<SceneObject, object> SendUIEvent { get; set; } =
        (source, data) => CommonData.mainGame?.stateManager.HandleUIEvent(source, data);

    public Random Random { get; set; } = Random.Shared;

    /// <summary>Whether a traced word counts; the run's dictionary unless a test or tool gives its own.</summary>
    public Func<string, bool>? IsValidWord { get; set; }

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
        Board.Init(_gameState, gameInfo, _powerupService, this);
        _powerupPanel?.Init(gameInfo.User, IsPvpGame(), EquippedCards, HeroLevel, _powerupService);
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
        _loop = new BattleLoop(_gameState, gameInfo, this, new BattleClock(Context.Clock), Random, isBattle: gameInfo.IsBattleGame);
        _effects = new BattlePowerupEffects(gameInfo, _loop, HealChannel);
        _loop.Start();
        if (gameInfo.BattleBackgroundImage != null && BackgroundImage != null
            && CommonData.sprites?.lookup.TryGetValue(gameInfo.BattleBackgroundImage, out var background) == true)
        {
            BackgroundImage.Sprite = background.sprite;
        }

        PlayerNameLabel?.Value = string.IsNullOrEmpty(gameInfo.User.DisplayName) ? "Unknown" : gameInfo.User.DisplayName;
        OpponentNameLabel?.Value = string.IsNullOrEmpty(gameInfo.Opponent.DisplayName) ? "Unknown" : gameInfo.Opponent.DisplayName;
        LoadAvatar(gameInfo.User.AvatarId);
        if (gameInfo.Opponent.AvatarId != gameInfo.User.AvatarId)
        {
            LoadAvatar(gameInfo.Opponent.AvatarId);
        }

        StartRoutine(TimedUpdate());
    }

    // ---- judging (the board's reports) ----

    public void DidHighlightWord(string word, int score, IReadOnlyList<GridPoint>? highlightedGridPoints, bool isTouchEnd, string playerId)
    {
        var verdict = _foundWords.Judge(word, isTouchEnd);
        if (verdict != WordVerdict.None)
        {
            Logger.Debug($"Word \"{word}\" judged {verdict}");
        }

        switch (verdict)
        {
            case WordVerdict.AlreadyFound:
                RunAlreadyFoundAnimations(highlightedGridPoints);
                break;
            case WordVerdict.Wrong:
                RunWrongAnimations();
                break;
            case WordVerdict.Correct:
                RunCorrectAnimations();
                StartRoutine(RunUpdateUserScore(word, score, playerId));
                break;
        }

        UpdateScoreLabel(word, score, playerId);
    }

    public virtual void UpdateScoreLabel(string text, int score, string playerId)
    {
        _highlightedScore = Math.Max(0, score);
        HighlightextValueScore?.Value = string.Format("{0}", _highlightedScore);
        HighlightedTextValue?.Value = text;
    }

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

    public void AddMessage(MessageItem messageItem) => _messageQueue.Enqueue(messageItem);

    public void UpdateAiMessages()
    {
        if (_currentMessageItem == null && !_messageQueue.TryDequeue(out _currentMessageItem))
        {
            return;
        }

        if (_currentMessageItem.DelayInSeconds > 0 && _currentMessageItem.DelayInSeconds > _currentMessageItem.TimeElapsedInSeconds)
        {
            _currentMessageItem.TimeElapsedInSeconds += UpdateDelayInSeconds;
            return;
        }

        HighlightedTextValue?.Value = _currentMessageItem.Message;
        _currentMessageItem = null;
    }

    // ---- the round loop's view ----

    public void RoundStarted(string roundText, string turnDisplayName)
    {
        RoundValue?.Value = roundText;
        RoundValue?.SceneObject.PopIn(0.25f);
        if (RoundTimeImage != null)
        {
            RoundTimeImage.FillAmount = 1;
            RoundTimeImage.Sprite = SpriteNamed(LoadingBar) ?? RoundTimeImage.Sprite;
        }

        _messageQueue.Clear();
        _currentMessageItem = null;
        PlayerNameLabel?.Color = _loop.IsLocalTurn ? Palette.Gold : Color.White;
        OpponentNameLabel?.Color = _loop.IsLocalTurn ? Color.White : Palette.Gold;
        IntermissionPopupPanel?.Init(turnDisplayName);
    }

    public void IntermissionCountdown(string text)
    {
        if (clockTickAudioSource?.IsPlaying == true)
        {
            clockTickAudioSource.Stop();
        }

        IntermissionPopupPanel?.UpdateCountDownTimer(text);
    }

    public void TurnTimeLeft(float fill, bool opponentHoldsTurn)
    {
        if (opponentHoldsTurn && _gameInfo.IsAiOpponent)
        {
            UpdateAiMessages();
        }

        if (RoundTimeImage != null)
        {
            RoundTimeImage.FillAmount = fill;
            if (BattleLoop.IsRunningOut(fill))
            {
                RoundTimeImage.Sprite = SpriteNamed(LoadingBarRed) ?? RoundTimeImage.Sprite;
            }
        }

        if (clockTickAudioSource is { IsPlaying: false } && (CommonData.mainGame?.SoundFxVolume ?? 0) > 0)
        {
            clockTickAudioSource.Play();
        }
    }

    public void TurnStarted(bool opponentHoldsTurn)
    {
        IntermissionPopupPanel?.Hide();
        if (opponentHoldsTurn)
        {
            _opponentAi?.OpponentTurnStarting();
        }
        else
        {
            _opponentAi?.OpponentTurnEnding();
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
        clockTickAudioSource?.Stop();
        SendUIEvent(SceneObject, new Gameplay.EndOfGameData(_gameInfo));
    }

    public void EndGame() => _loop.EndGame();

    /// <summary>Pausing stops the turn clock and the powerups' clocks, so no time is consumed while away.</summary>
    public void PauseGame(bool isPaused)
    {
        _loop.PauseGame(isPaused);
        var paused = _gameState.GameSateRx.Value == GameConstants.GAME_STATE_PAUSED;
        _powerupService?.Enabled = !paused;
        if (paused)
        {
            clockTickAudioSource?.Stop();
        }

        if (PauseOverlay != null && PauseOverlay.ActiveSelf != paused)
        {
            PauseOverlay.SetActive(paused);
            if (paused)
            {
                PauseOverlay.PopIn();
            }
        }
    }

    public void TogglePause() => PauseGame(_gameState.GameSateRx.Value != GameConstants.GAME_STATE_PAUSED);

    public void PowerupTapped(Powerup powerup) => _powerupService?.EnqueuePowerup(powerup, _gameInfo.User);

    public virtual void PowerupActivated(Powerup powerup, User user, bool isActivated)
    {
        _effects.PowerupActivated(powerup, user, isActivated);
        var clip = PowerupArt.Sound(powerup);
        if (clip != null)
        {
            _audioSource?.PlayOneShot(clip);
        }
    }

    // ---- feedback ----

    public void RunAlreadyFoundAnimations(IReadOnlyList<GridPoint>? highlightedLetters)
    {
        Vibrate();
        Shake();
        Flash(Palette.Gold);
        foreach (var cell in highlightedLetters ?? [])
        {
            Board.Letters[cell.X, cell.Y].SceneObject.Shake(0.35f, 4f);
        }

        PlayEffect(PuzzleFail, 1f);
    }

    public void RunWrongAnimations()
    {
        Vibrate();
        Shake();
        Flash(Palette.HealthRed);
        PlayEffect(PuzzleFail, FeedbackVolume);
    }

    public void RunCorrectAnimations()
    {
        Flash(Palette.HealthGreen);
        PlayEffect(PuzzleSuccess, 1f);
    }

    /// <summary>The channel a heal is announced on; only battles with health have one.</summary>
    protected virtual HealthPointsChangedEvent? HealChannel => null;

    /// <summary>What a landed word does: scores, damage, statistics.</summary>
    protected abstract void WordLanded(string word, int score, string playerId, bool isLocal);

    /// <summary>Where a scored word flies: the label it lands on.</summary>
    protected abstract Text? FlightTarget(bool isLocal);

    protected void Listen<T>(EventChannel<T> channel, Action<T> response)
    {
        var listener = new ChannelListener<T>(response);
        channel.RegisterListener(listener);
        _unregister.Add(() => channel.UnregisterListener(listener));
    }

    /// <summary>Flies a copy of the word along a curve to its target, growing then shrinking and fading, then lands it.</summary>
    protected IEnumerator RunUpdateUserScore(string word, int score, string playerId)
    {
        var isLocal = playerId == _gameInfo.User.UserId;
        var target = FlightTarget(isLocal);
        var flying = HighlightedTextValue == null || target == null ? null : CloneLabel(HighlightedTextValue, word);
        if (flying != null && target != null)
        {
            var parent = flying.SceneObject.Parent!;
            var end = parent.Rect.CanvasToLocal(target.Rect.CanvasBounds().Center) - parent.Rect.CanvasToLocal(flying.Rect.CanvasBounds().Center);
            var first = new Vector2(0, end.Y * 0.5f);
            var second = new Vector2(0, end.Y + ((float)Random.NextDouble() * 40f));
            var elapsed = 0f;
            while (elapsed <= FlightSeconds)
            {
                var t = elapsed / FlightSeconds;
                flying.Rect.LocalOffset = Bezier(Vector2.Zero, first, second, end, t);
                var scale = 1 + (2 * t * (1 - t));
                flying.Rect.LocalScale = new Vector2(scale);
                flying.Color = new Color(flying.Color, 1 - t);
                elapsed += Context.Clock.DeltaTime;
                yield return null;
            }
        }

        HighlightextValueScore?.Value = "0";
        WordLanded(word, score, playerId, isLocal);
        if (flying != null)
        {
            SceneObject.Destroy(flying.SceneObject);
            target?.SceneObject.KillTweens(complete: true);
            target?.SceneObject.PopIn(0.2f);
        }
    }

    protected override void OnEnable()
    {
        if (Context.Input != null)
        {
            Context.Input.KeyPressed += KeyPressed;
        }
    }

    protected override void OnDisable()
    {
        if (Context.Input != null)
        {
            Context.Input.KeyPressed -= KeyPressed;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var unregister in _unregister)
        {
            unregister();
        }

        _loop?.Dispose();
        _gameState.Dispose();
    }

    /// <summary>
    /// Shows a participant's figure when its avatar arrives; both sides may share one avatar, so the
    /// callback places it for each side whose id matches, the opponent's mirrored.
    /// </summary>
    private void LoadAvatar(int avatarId) =>
        CommonData.avatarManager?.LoadAvatarBundleWithId(AvatarManager.ResolveAvatarId(avatarId), (avatar, _) =>
        {
            if (avatar?.Sprites == null || IsDestroyed)
            {
                return;
            }

            var placed = false;
            if (avatarId == _gameInfo.User.AvatarId && PlayerAvatarParentTransform != null)
            {
                PlayerAvatar = AvatarFigureView.Create(PlayerAvatarParentTransform, "PlayerAvatar", avatar.Sprites, mirrored: false);
                placed = true;
            }

            if (avatarId == _gameInfo.Opponent.AvatarId && OpponentAvatarParentTransform != null)
            {
                OpponentAvatar = AvatarFigureView.Create(OpponentAvatarParentTransform, "OpponentAvatar", avatar.Sprites, mirrored: true);
                placed = true;
            }

            if (!placed)
            {
                Logger.Error("Uhhhh random avatar loaded here???");
            }
        });

    private static Engine.Graphics.Sprite? SpriteNamed(string name) => CommonData.sprites?.SpriteNamed(name);

    private static Vector2 Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1 - t;
        return (u * u * u * p0) + (3 * u * u * t * p1) + (3 * u * t * t * p2) + (t * t * t * p3);
    }

    private static Text CloneLabel(Text source, string value)
    {
        var name = source.Name + " (flying)";
        var holder = source.SceneObject.Parent is { } parent ? new SceneObject(name, parent) : new SceneObject(name, source.SceneObject.Scene);
        holder.Rect.AnchorMin = source.Rect.AnchorMin;
        holder.Rect.AnchorMax = source.Rect.AnchorMax;
        holder.Rect.OffsetMin = source.Rect.OffsetMin;
        holder.Rect.OffsetMax = source.Rect.OffsetMax;
        holder.Rect.Pivot = source.Rect.Pivot;
        var text = holder.AddComponent<Text>();
        text.Value = value;
        text.Font = source.Font;
        text.FontSize = source.FontSize;
        text.Color = Palette.Gold;
        text.Effect = TextEffect.Shadow;
        text.RaycastTarget = false;
        return text;
    }

    private IEnumerator TimedUpdate()
    {
        var delay = new Wait.RealTimeSeconds(UpdateDelayInSeconds);
        while (true)
        {
            yield return delay;
            _loop.DelayedUpdate();
        }
    }

    private void KeyPressed(Keys key)
    {
        if (key is Keys.P or Keys.Pause)
        {
            TogglePause();
        }
    }

    /// <summary>The desktop has no vibration motor: a short pulse of the whole screen stands in for it.</summary>
    private void Vibrate()
    {
        if (_audioSource is not { Volume: > 0 } || ContentContainer == null)
        {
            return;
        }

        ContentContainer.KillTweens(complete: true);
        ContentContainer.Rect.LocalScale = new Vector2(1.025f);
        ContentContainer.ScaleTo(Vector2.One, 0.18f).SetEase(Ease.OutQuad);
    }

    private void Shake() => ContentContainer?.Shake(ShakeSeconds, ShakeStrength);

    private void Flash(Color color)
    {
        if (StatusImage == null)
        {
            return;
        }

        StatusImage.SceneObject.KillTweens();
        StatusImage.Color = color;
        StatusImage.FadeTo(0, 0.6f).SetEase(Ease.InQuad);
    }

    private void PlayEffect(string name, float volume)
    {
        var effect = _audioEffects.FirstOrDefault(e => e.name == name);
        if (effect != null)
        {
            _audioSource?.PlayOneShot(effect.clip, volume);
        }
    }
}
