using System.Collections;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services.Online;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// A game in progress: shows the battle screen that fits the game, drives it, pauses it when the window
/// loses focus, and hands the finished game to the results. While this state exists the stored
/// preference "GPSK_QR_1" is 1, so a battle abandoned by killing the game is known at the next start.
/// </summary>
public sealed class Gameplay : BaseState
{
    public const string GamePlayStartedKey = "GPSK_QR_1";
    public const float EndOfGameDelaySeconds = 1.1f;
    public const string QuitBattleMessage = "Leaving this battle costs a life, as giving it up does.";
    public const string QuitPracticeMessage = "A practice battle costs nothing to leave.";

    private readonly GameInfo _gameInfo;
    private readonly NakamaRealTimeClient? _realTimeClient;
    private long _firstFrame = -1;
    private IReadOnlyList<Card?>? _equippedCards;
    private Game? _game;
    private bool _ending;

    public Gameplay(GameInfo gameInfo, NakamaRealTimeClient? realTimeClient = null)
    {
        _gameInfo = gameInfo;
        _realTimeClient = realTimeClient;
        CommonData.currentGameInfo = gameInfo;
    }

    public int fixedUpdateTimestamp { get; private set; }

    public Game? Game => _game;

    public GameInfo GameInfo => _gameInfo;

    /// <summary>True for a battle against another player through the game server.</summary>
    public bool IsOnline => _realTimeClient != null;

    /// <summary>The equipped card entries (emptied ones included) for the powerup panel; the inventory's unless given.</summary>
    public IReadOnlyList<Card?> EquippedCards
    {
        get => _equippedCards ??= InventoryCards();
        init => _equippedCards = value;
    }

    public int HeroLevel { get; init; } = CommonData.currentUser?.data.level ?? 1;

    /// <summary>A seed for the board's draws and, separately, the first turn, so one replays the other too.</summary>
    public int? Seed { get; init; }

    /// <summary>The state the finished game is handed to.</summary>
    public Func<GameInfo, BaseState> Results { get; init; } = info => new GameResults(info);

    public static string TemplateFor(GameInfo gameInfo) =>
        !gameInfo.IsBattleGame ? StringConstants.TemplateGameMenu
        : gameInfo.IsAiOpponent ? StringConstants.TemplateGameBattleMenu
        : StringConstants.TemplatePvpGameBattleMenu;

    public override void Initialize()
    {
        var hero = _gameInfo.User;
        Logger.Debug($"Battle begins: {hero.DisplayName} with {hero.MaxHealth} health, {hero.Attack} attack, {hero.Defense} defense against {_gameInfo.Opponent.DisplayName}");
        PlayGameMusic();
        fixedUpdateTimestamp = 0;
        if (EquippedCards.Count > 0)
        {
            CommonData.advertisementManager?.HideBottomBanner();
        }

        if (_game == null)
        {
            _game = SpawnUI<Game>(TemplateFor(_gameInfo));
            if (_gameInfo.IsPractice && _game.SceneObject.Find(PracticeBattle.ForfeitHintName)?.GetComponent<Engine.UI.Text>() is { } hint)
            {
                hint.Value = PracticeBattle.ForfeitHint;
            }
            _game.SendUIEvent = manager.HandleUIEvent;
            _game.EquippedCards = EquippedCards;
            _game.HeroLevel = HeroLevel;
            if (Seed is { } seed)
            {
                _game.Board.Random = new Random(seed);
                _game.Random = new Random(seed + 1);
            }

            ShowUI();
            if (_game is GameMenuPvpBattleGUI online)
            {
                online.RealTimeClient = _realTimeClient;
            }

            _game.Init(_gameInfo);
        }

        EnterGameplay();

        // A practice battle costs no life, left or abandoned.
        Context.Preferences.SetInt(GamePlayStartedKey, _gameInfo.IsPractice ? 0 : 1);
        Context.Preferences.Save();
        if (_firstFrame < 0)
        {
            _firstFrame = Context.Frames.Recorded;
        }
    }


    public override void FixedStep() => fixedUpdateTimestamp++;

    public override void ApplicationFocusChanged(bool hasFocus) => _game?.FocusChanged(hasFocus);

    /// <summary>Escape dismisses the drag hint, or opens the pause dialog, or closes it.</summary>
    public override bool Back()
    {
        _game?.Back();
        return _game != null;
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results)
    {
        ShowUI();
        PlayGameMusic();
        EnterGameplay();
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (eventData is ForfeitData && !_ending)
        {
            _ending = true;
            if (!_gameInfo.IsPractice)
            {
                Forfeit.Charge();
            }

            manager.PopState();
            return true;
        }

        if (eventData is CancelledData cancelled && !_ending)
        {
            // Nobody won or lost: no results, no life, no rating; the player hears why and is back at the menu.
            _ending = true;
            CommonData.mainGame?.topMessageBar?.DisplayMessage(MatchMakeMenu.RejoinFailedTitle, cancelled.Reason);
            manager.PopState();
            return true;
        }

        if (eventData is QuitData && !_ending)
        {
            AskToQuit();
            return true;
        }

        if (eventData is EndOfGameData end && !_ending)
        {
            _ending = true;
            // Play-testing in the window shows what the frame benchmarks show headless.
            Logger.Debug($"Battle frames: {Context.Frames.Report("battle", _firstFrame)}");
            Logger.Debug($"Battle ended: the player with {end.GameInfo.User.Health} health, {end.GameInfo.Opponent.DisplayName} with {end.GameInfo.Opponent.Health}");
            RoutineRunner.In(Context.Scene).StartRoutine(ShowResultsAfterDelay(end.GameInfo));
            return true;
        }

        return false;
    }

    public override StateExitValue? Cleanup()
    {
        CommonData.currentGame?.SaveData();

        // The match is over for this player once the battle screen goes; the server counts a drop as leaving.
        if (_realTimeClient != null)
        {
            _realTimeClient.ClientExiting();
            LiveMatch.Clear(Context.Preferences);
        }

        DestroyUI();
        _game = null;
        CommonData.mainCamera?.LeaveGameplay();
        Context.Display.KeepAwake = false;
        Context.Preferences.SetInt(GamePlayStartedKey, 0);
        Context.Preferences.Save();
        return new StateExitValue(typeof(Gameplay), null);
    }

    /// <summary>While a battle shows, the camera plays and the screen never sleeps (nobody taps while the computer plays).</summary>
    private void EnterGameplay()
    {
        CommonData.mainCamera?.EnterGameplay();
        Context.Display.KeepAwake = true;
    }

    /// <summary>One entry per equipped entry of the inventory, an emptied one as none.</summary>
    private static List<Card?> InventoryCards()
    {
        var inventory = Inventory.Instance;
        return [.. Enumerable.Range(0, inventory.GetTotalNumberOfEquippedCards())
            .Select(i => inventory.GetEquippedCardAtIndex(i, out var card) ? card : null)];
    }

    private static void PlayGameMusic()
    {
        if (CommonData.templates != null)
        {
            CommonData.mainGame?.SelectAndPlayMusic(CommonData.templates.gameMusic, true);
        }
    }

    /// <summary>The battle's last word and fall play out before the results; a state already left stays left.</summary>
    private IEnumerator ShowResultsAfterDelay(GameInfo gameInfo)
    {
        yield return Wait.RealSeconds(EndOfGameDelaySeconds);
        if (manager.CurrentState() == this)
        {
            manager.SwapState(Results(gameInfo));
        }
    }

    /// <summary>The pause dialog's Quit: the game closes, and the battle left costs a life as an abandoned one does (a practice battle none).</summary>
    private void AskToQuit()
    {
        var detail = _gameInfo.IsPractice ? QuitPracticeMessage : QuitBattleMessage;
        AlertDialog.Show(Context.Scene, MainMenu.QuitTitle, detail, ["Cancel", "Quit"], pressed =>
        {
            if (pressed != 1 || _ending)
            {
                return;
            }

            _ending = true;
            if (!_gameInfo.IsPractice)
            {
                Forfeit.Charge();
            }

            Context.Preferences.SetInt(GamePlayStartedKey, 0);
            Context.Preferences.Save();
            Logger.Debug("Quit from the battle");
            Context.Display.RequestClose();
        });
    }

    /// <summary>The player gave the battle up from the pause dialog.</summary>
    public sealed class ForfeitData;

    /// <summary>The online battle ended without a result, and why.</summary>
    public sealed class CancelledData(string reason)
    {
        public string Reason { get; } = reason;
    }

    /// <summary>The player asked to quit the game from the pause dialog.</summary>
    public sealed class QuitData;

    /// <summary>The UI event that ends a battle.</summary>
    public sealed class EndOfGameData(GameInfo gameInfo)
    {
        public GameInfo GameInfo { get; } = gameInfo;
    }
}
