using Quillrush.Battle;
using Quillrush.Board;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Referee;
using Quillrush.Services.Online;
using Quillrush.State;
using R3;

namespace Quillrush.UI.Menus;

/// <summary>
/// The online battle: the match server deals the board, runs the turns and the clock, judges every word and
/// counts the health; this screen shows what it says. The player's words go to the server on release, and
/// both sides' words fly once the server has judged them. Elixir and spells are the server's too: a tapped card
/// asks the server to cast it, and the spells in its state start and end here as the story battle's do. Only
/// the opponent's confuse reaches this board; a shuffle arrives as a newly dealt board.
/// </summary>
public sealed class GameMenuPvpBattleGUI : Game
{
    private readonly Dictionary<string, int> _damageByWord = new(StringComparer.OrdinalIgnoreCase);
    private readonly ReactiveProperty<float> _elixir = new(0);
    private readonly PowerupActivatedEvent _boardSpells = new();
    private OnlineSpells _spells = null!;
    private RealTimeClientDelegate? _battleDelegate;
    private float _phaseEndsAt;
    private int _shownRound;
    private float? _opponentBackBy;
    private bool _showsReconnecting;

    /// <summary>The connected match client handed over by the matchmaking screen.</summary>
    public NakamaRealTimeClient? RealTimeClient { get; set; }

    /// <summary>Where a cast request goes (slot, spell id): the match client unless a test listens itself.</summary>
    public Action<int, string> SendSpell { get; set; }

    public GameMenuPvpBattleGUI() => SendSpell = (slot, id) => RealTimeClient?.SendSpell(slot, id);

    /// <summary>The player's rating as the server keeps it (none when it cannot be read); the game server's unless a test gives its own.</summary>
    public Func<Task<int?>> ServerRating { get; set; } = () => CommonData.nakamaService?.FetchRating() ?? Task.FromResult<int?>(null);

    /// <summary>The receiver of match messages; the shared one unless a test gives its own.</summary>
    public RealTimeClientDelegate BattleDelegate
    {
        get => _battleDelegate ??= RealTimeClientDelegate.In(Context.Scene);
        set => _battleDelegate = value;
    }

    public static int GetDamageForScore(int score, User attacker, User defender) => BattleRules.GetDamageForScore(score, attacker, defender);

    public const string ReconnectingText = "Connection lost, reconnecting";

    public override bool IsPvpGame() => true;

    public override void Init(GameInfo gameInfo)
    {
        if (RealTimeClient?.OwnClientData is { } own)
        {
            // The server's numbers for the player's hero, not the profile's own view of them.
            gameInfo.User.UserId = own.UserId;
            gameInfo.User.Health = gameInfo.User.MaxHealth = own.Hero.Health;
            gameInfo.User.Attack = own.Hero.Strength;
            gameInfo.User.Defense = own.Hero.Defence;
        }

        _spells = new OnlineSpells(gameInfo, BattleEvents.PowerupActivated, HeroLevelOf);
        base.Init(gameInfo);
        PlayerHealthSlider?.Init((int)MathF.Floor(gameInfo.User.Health));
        OpponentHealthSlider?.Init((int)MathF.Floor(gameInfo.Opponent.Health));
        BattleDelegate.GameStateUpdateReceivedEvent += GameStateUpdated;
        BattleDelegate.WordResultReceivedEvent += WordResultReceived;
        BattleDelegate.BattleDidEndEvent += BattleDidEnd;
        BattleDelegate.SpellRefusedEvent += SpellRefused;
        if (RealTimeClient?.LatestState is { } latest)
        {
            // A battle rejoined after the game restarted shows the scores so far, not a fresh 0 against 0.
            ShowScores(latest.UserScore);
            GameStateUpdated(latest);
        }
    }

    /// <summary>Shows the damage the traced word would do, as the server will count it.</summary>
    public override void UpdateScoreLabel(string text, int score, string playerId)
    {
        _highlightedScore = BattleRules.DamageBy(_gameInfo, playerId, score);
        HighlightextValueScore?.Value = string.Format("{0}", _highlightedScore);
        HighlightedTextValue?.Value = text;
    }

    public void GameStateUpdated(GameStateInfo state)
    {
        if (_gameState.GameSateRx.Value == GameConstants.GAME_STATE_ENDING)
        {
            return;
        }

        if (state.GameState == GameStateInfo.GameStateEnd && !string.IsNullOrEmpty(state.Cancelled))
        {
            Logger.Warning("Battle cancelled: " + state.Cancelled);
            _gameState.GameSateRx.Value = GameConstants.GAME_STATE_ENDING;
            SendUIEvent(SceneObject, new Gameplay.CancelledData(state.Cancelled));
            return;
        }

        if (state.Board.Count > 0 && !ShowsBoard(state.Board))
        {
            Board.ShowDealtBoard(state.Board);
        }

        ShowHealth(state.UserHealth);
        if (state.UserElixir.TryGetValue(_gameInfo.User.UserId, out var units))
        {
            _elixir.Value = units * SpellRules.PointsPerUnit;
        }

        _spells.Follow(state.ActivatedSpells, Context.Clock.RealtimeNow);
        ResumeCoolDowns(state.CoolDowns.GetValueOrDefault(_gameInfo.User.UserId));
        var now = Context.Clock.RealtimeNow;
        if (state.Away.TryGetValue(_gameInfo.Opponent.UserId, out var secondsLeft))
        {
            _opponentBackBy = now + secondsLeft;
            ShowAway(now);
        }
        else if (_opponentBackBy != null)
        {
            _opponentBackBy = null;
            HighlightedTextValue?.Value = string.Empty;
        }

        _phaseEndsAt = now + Math.Max(0f, state.TurnLength - state.TurnTimeElapsed);
        switch (state.GameState)
        {
            case GameStateInfo.GameStateStarting:
                Logger.Warning("Game starting up...");
                break;
            case GameStateInfo.GameStateIntermission:
                Intermission(state);
                break;
            case GameStateInfo.GameStatePlaying:
                if (_gameState.GameSateRx.Value != GameConstants.GAME_STATE_PLAYING)
                {
                    // A battle rejoined mid-turn learns whose turn it is here, having missed the intermission.
                    _gameState.ActiveTurnPlayerIdRx.Value = state.CurrentUserTurn?.UserId ?? _gameState.ActiveTurnPlayerIdRx.Value;
                    _gameState.GameSateRx.Value = GameConstants.GAME_STATE_PLAYING;
                    Logger.Debug("Turn started");
                    TurnStarted(!Loop.IsLocalTurn);
                }

                break;
            case GameStateInfo.GameStateEnd:
                break;
            default:
                Logger.Error("Unknown game state received: " + state.GameState);
                break;
        }

        // A draw names no winner but still ends the battle.
        if (state.Winner != null || state.GameState == GameStateInfo.GameStateEnd)
        {
            if (state.Winner != null)
            {
                ParticipantDied(isLocal: state.Winner.UserId != _gameInfo.User.UserId);
            }

            _gameState.GameSateRx.Value = GameConstants.GAME_STATE_ENDING;
            EndGame();
        }
    }

    public void WordResultReceived(WordFound result)
    {
        var isLocal = result.UserId == _gameInfo.User.UserId;
        if (!result.IsCorrect)
        {
            if (isLocal)
            {
                Logger.Debug($"Word \"{result.Word}\" refused by the server" + (result.IsFoundAlready ? " (found already)" : string.Empty));
                RunWrongAnimations();
            }

            return;
        }

        Logger.Debug($"Word \"{result.Word}\" did {result.Damage} damage ({(isLocal ? "local" : "opponent")})");
        _damageByWord[result.Word] = result.Damage;
        var playerId = isLocal ? _gameInfo.User.UserId : _gameInfo.Opponent.UserId;
        if (!isLocal)
        {
            HighlightedTextValue?.Value = result.Word;
            HighlightextValueScore?.Value = string.Format("{0}", result.Damage);
        }

        StartRoutine(RunUpdateUserScore(result.Word, WordBoard.GetScore(result.Word), playerId));
    }

    public void BattleDidEnd(BattleResults results)
    {
        _gameInfo.OnlineOutcome = OnlineOutcome.From(results, null);
        Logger.Debug($"Battle ended: {(results.DidWin ? "won" : "lost")}, rating {results.Loot.Trophies:+0;-0;0}, coins {_gameInfo.OnlineOutcome.Coins}");
        _ = AdoptServerRating();
    }

    /// <summary>
    /// The server keeps the rating, unrounded and moved by battles this game never heard the end of: its figure is
    /// the one the results show and the profile keeps for the next search.
    /// </summary>
    private async Task AdoptServerRating()
    {
        if (await ServerRating() is not { } rating || _gameInfo.OnlineOutcome is not { } outcome)
        {
            return;
        }

        _gameInfo.OnlineOutcome = outcome with { Rating = rating };
        if (CommonData.currentUser is { } profile)
        {
            profile.data.eloRank = rating;
            profile.SaveData();
        }

        Logger.Debug($"Rating on the server: {rating}");
    }

    /// <summary>The server turned a cast down: the player reads why where a refused word's reason shows.</summary>
    public void SpellRefused(SpellRefusal refusal)
    {
        Logger.Debug($"Spell {refusal.Id} refused by the server: {refusal.Reason}");
        ShowReason(refusal.Reason);
    }

    /// <summary>A tapped card asks the server to cast it; the cast shows once the server's state has it.</summary>
    public override void PowerupTapped(Powerup powerup)
    {
        var slot = EquippedCards.Select((card, index) => (card, index)).FirstOrDefault(s => s.card?.GetPowerup()?.id == powerup.id, (null, -1)).index;
        Logger.Debug($"Casting {powerup.id} from slot {slot}");
        SendSpell(slot, powerup.id);
    }

    /// <summary>Besides the story's reactions, the opponent's confuse turns this board's reading backwards.</summary>
    public override void PowerupActivated(Powerup powerup, User user, bool isActivated)
    {
        base.PowerupActivated(powerup, user, isActivated);
        Logger.Debug($"Spell {powerup.id} {(isActivated ? "started" : "ended")} ({(user == _gameInfo.User ? "local" : "opponent")})");
        if (powerup.id == GameConstants.POWERUP_CONFUSE && user == _gameInfo.Opponent)
        {
            _boardSpells.Raise(powerup, user, isActivated);
        }
    }

    protected override PowerupActivatedEvent BoardPowerupChannel => _boardSpells;

    protected override ReadOnlyReactiveProperty<float> ElixirPool(User user) => _elixir;

    /// <summary>The countdown and the turn bar follow the server's clock for the current phase.</summary>
    protected override void TimedTick()
    {
        _spells.Tick(Context.Clock.RealtimeNow);
        if (RealTimeClient?.IsReconnecting == true)
        {
            _showsReconnecting = true;
            HighlightedTextValue?.Value = MatchMakeMenu.WithDots(ReconnectingText, Context.Clock.RealtimeNow);
        }
        else if (_opponentBackBy != null)
        {
            ShowAway(Context.Clock.RealtimeNow);
        }
        else if (_showsReconnecting)
        {
            _showsReconnecting = false;
            HighlightedTextValue?.Value = string.Empty;
        }

        var state = _gameState.GameSateRx.Value;
        var remaining = _phaseEndsAt - Context.Clock.RealtimeNow;
        if (state == GameConstants.GAME_STATE_INTERMISSION)
        {
            var seconds = Math.Round(remaining, MidpointRounding.AwayFromZero);
            IntermissionCountdown(seconds >= 1 ? string.Format("{0}", seconds) : "GO!");
        }
        else if (state == GameConstants.GAME_STATE_PLAYING)
        {
            TurnTimeLeft(Math.Max(0f, remaining / _gameInfo.RoundLengthInSeconds), !Loop.IsLocalTurn);
        }
    }

    /// <summary>The player's word goes to the server, which judges it; it flies when the verdict comes back.</summary>
    protected override void WordAccepted(string word, int score, string playerId) => RealTimeClient?.SendWord(word);

    protected override SceneObject? FlightTarget(bool isLocal) => isLocal ? OpponentAvatarParentTransform : PlayerAvatarParentTransform;

    /// <summary>The damage is the server's; health moves with the server's state, not here.</summary>
    protected override void WordLanded(string word, int score, string playerId, bool isLocal) =>
        CountBattleWord(word, score, _damageByWord.GetValueOrDefault(word), isLocal);

    protected override void OnDestroy()
    {
        BattleDelegate.GameStateUpdateReceivedEvent -= GameStateUpdated;
        BattleDelegate.WordResultReceivedEvent -= WordResultReceived;
        BattleDelegate.BattleDidEndEvent -= BattleDidEnd;
        BattleDelegate.SpellRefusedEvent -= SpellRefused;
        base.OnDestroy();
        _elixir.Dispose();
    }

    private void Intermission(GameStateInfo state)
    {
        var holder = state.CurrentUserTurn?.UserId ?? string.Empty;
        _gameState.ActiveTurnPlayerIdRx.Value = holder;
        _gameState.GameSateRx.Value = GameConstants.GAME_STATE_INTERMISSION;
        if (state.Round != _shownRound)
        {
            _shownRound = state.Round;
            var local = holder == _gameInfo.User.UserId;
            Logger.Debug($"Round {state.Round}: {(local ? "local" : "opponent")} turn ({holder})");
            RoundStarted(string.Format("{0}", state.Round), local ? BattleLoop.LocalTurnDisplayName : _gameInfo.Opponent.DisplayName);
        }
    }

    /// <summary>The away notice, counting down to the end of the opponent's time to return.</summary>
    private void ShowAway(float now) => HighlightedTextValue?.Value =
        string.Format("{0} left: {1:0}s to return", _gameInfo.Opponent.DisplayName, Math.Max(0f, _opponentBackBy!.Value - now));

    private void ShowScores(Dictionary<string, int> scores)
    {
        _gameInfo.UserScore = scores.GetValueOrDefault(_gameInfo.User.UserId, _gameInfo.UserScore);
        _gameInfo.OpponentScore = scores.GetValueOrDefault(_gameInfo.Opponent.UserId, _gameInfo.OpponentScore);
        PlayerScoreLabel?.Value = string.Format("{0}", _gameInfo.UserScore);
        OpponentScoreLabel?.Value = string.Format("{0}", _gameInfo.OpponentScore);
    }

    private int HeroLevelOf(string userId) => userId == _gameInfo.User.UserId ? HeroLevel : RealTimeClient?.HeroOf(userId)?.HeroLevel ?? 1;

    /// <summary>Cards the server still has cooling down (after a rejoin, say) that this screen does not yet show so.</summary>
    private void ResumeCoolDowns(Dictionary<string, float>? coolDowns)
    {
        foreach (var slot in coolDowns is null ? [] : _powerupPanel?._cardInventory?.cardSlots ?? [])
        {
            if (!slot.IsCoolingDown && slot.Card?.GetPowerup()?.id is { } id && coolDowns!.TryGetValue(id, out var left))
            {
                slot.StartCoolDown(left);
            }
        }
    }

    /// <summary>Moves each health bar to the server's count.</summary>
    private void ShowHealth(Dictionary<string, int> health)
    {
        foreach (var (user, slider) in new[] { (_gameInfo.User, PlayerHealthSlider), (_gameInfo.Opponent, OpponentHealthSlider) })
        {
            if (!health.TryGetValue(user.UserId, out var serverHealth) || serverHealth == (int)user.Health)
            {
                continue;
            }

            var delta = serverHealth - (int)user.Health;
            user.Health = serverHealth;
            slider?.TakeDamage(delta);
            if (delta < 0)
            {
                (user == _gameInfo.User ? PlayerAvatarParentTransform : OpponentAvatarParentTransform)?.Shake(0.3f, 6f);
            }
        }
    }

    private bool ShowsBoard(List<string> rows) =>
        Enumerable.Range(0, WordBoard.Rows).All(y => Enumerable.Range(0, WordBoard.Columns).All(x => Board.LetterAt(x, y) == rows[y][x].ToString()));
}
