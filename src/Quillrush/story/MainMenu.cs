/*
 * Runs the hub screen as one state among the game's states. Initialize builds the menu for the
 * current level, or queues another state first and keeps the hub hidden; Suspend hides it under
 * other screens, and Resume shows it again and reads what the closed screen handed back. Taps
 * reach HandleButton through HandleUIEvent, which opens a screen or moves the map. A story battle
 * is made by StoryBattle, and its result returns through Resume to RecordFinishedGame, which moves
 * the map on or changes the level, at once or, by way of isEndOfLevel, after the closing dialogue.
 */
using Quillrush.Daily;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Services.Online;
using Quillrush.Story;
using Quillrush.UI;
using Quillrush.UI.Events;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The hub: the current level's map, the game in view and its battle, the way to the other screens. Story
/// results come back here to be recorded; an abandoned battle is charged here.
/// </summary>
public sealed class MainMenu : BaseState
{
    public const string ForfeitTitle = Forfeit.Title;
    public const string ForfeitDetail = Forfeit.Detail;
    public const string NotPlayableMessage = "This game is not available to play yet. Beat the games before it to proceed.";
    public const string NoGameMessage = "Something went wrong; there is no game found at your current map location. Please try again.";
    public const string NoLivesMessage = "Your hero has no lives left. Wait for one to come back, or watch an advert now to get one back at once.";
    public const string AllBeatenMessage = "It seems that you have beaten all the games in this map! You may proceed to the next level.";
    public const string LeaveMapMessage = "Are you sure you want to leave this map?";
    public const string CannotLeaveMessage = "You aren't able to go to the next map yet.";
    public const string QuitTitle = "Quit Quillrush?";
    public const string QuitMessage = "Your hero and your progress are saved.";

    /// <summary>
    /// Null until InitializeUI first spawns the menu and again after Cleanup, so code that an event
    /// or a late callback can reach tests it before use.
    /// </summary>
    public MainMenuGUI? menuComponent;
    /// <summary>
    /// Set when the win that ends a level has a dialogue still to be read; Resume clears it and
    /// changes the level once a SpeechDialogue state closes. It is held in memory only.
    /// </summary>
    public bool isEndOfLevel;

    /// <summary>
    /// The outer function supplies the default maker and the inner one runs for each battle, so
    /// cards and hero level are read when the battle opens and include changes made on other
    /// screens. Without a profile the hero counts as level 1.
    /// </summary>
    private static readonly HostSlot<Func<GameInfo, BaseState>> StoryBattleSlot = new(() => info => new Gameplay(info)
    {
        EquippedCards = EquippedCards(Inventory.Instance),
        HeroLevel = Profile?.level ?? 1,
    });

    /// <summary>The battle a story game opens: the hero's equipped cards against the level's enemy.</summary>
    public static Func<GameInfo, BaseState> StoryBattle
    {
        get => StoryBattleSlot.Value;
        set => StoryBattleSlot.Value = value;
    }

    /// <summary>
    /// A state opened over the hub before the hub is ever shown (a battle started from the command line):
    /// the hub and its introduction appear only once that state closes.
    /// </summary>
    public BaseState? OpensFirst { get; set; }

    /// <summary>
    /// Looked up again at each use, so methods that need it more than once copy it to a local, and
    /// their null test then holds for the rest of the method.
    /// </summary>
    private static StoryLevels? Story => CommonData.storyLevels;

    private static UserData? Profile => CommonData.currentUser?.data;

    public override void Initialize()
    {
        PlayMenuMusic();
        CommonData.mainGame?.topMessageBar?.StartMessageQueue();
        if (CommonData.mainGame != null)
        {
            // Cleanup takes this handler off again; without that pair the main game would keep
            // calling a hub that has closed.
            CommonData.mainGame.SpeechDialogueDidAppearEvent += SpeechDialogueDidAppear;
        }

        CommonData.advertisementManager?.ShowBottomBanner();

        // An online battle the game was closed in is rejoined before anything else, while the server keeps the place.
        if (OpensFirst == null && LiveMatch.For(Context.Preferences, Profile?.id) is { } matchId)
        {
            OpensFirst = new MatchMakeMenu(matchId);
        }

        if (OpensFirst is { } first)
        {
            // Cleared before the state is queued, so that the same state is not opened a second
            // time.
            OpensFirst = null;
            QueueState(first);
            // The menu is built but kept hidden, and Resume shows it when the queued state closes.
            // This path returns before daily scores are sent.
            InitializeUI(show: false);
            return;
        }

        InitializeUI();
        SendDailyScores();
    }

    /// <summary>
    /// A new object at each call, built over the same preferences, so callers need not share one.
    /// </summary>
    private DailyProgress Daily() => new(Context.Preferences, Profile?.id ?? string.Empty, TimeProvider.System, StreakRewards.Packaged);

    /// <summary>Daily rounds played while the server was out of reach are sent once it can be asked.</summary>
    private void SendDailyScores()
    {
        if (CommonData.nakamaService is { } server && CommonData.mainGame?.NakamaServicesEnabled == true && Daily().Unsent.Count > 0)
        {
            // The task is not awaited, so the hub does not wait for the server to answer.
            _ = new DailyScoreSender(Daily(), server).SendUnsent();
        }
    }

    public void InitializeUI(bool show = true)
    {
        // The menu is spawned only once; a later call reuses it and only fills it again.
        if (gui == null)
        {
            menuComponent = SpawnUI<MainMenuGUI>(StringConstants.TemplateMainMenu);
        }

        var story = Story;
        if (story == null)
        {
            Logger.Error("Main menu without a story");
            return;
        }

        var stay = story.GetCurrentLevelBeingPlayed();
        var isNewMap = false;
        // A level can be found complete here when the game was closed before MoveToNextLevel ran,
        // for instance during the closing dialogue, since isEndOfLevel is not saved. It is moved
        // on from now, and saved with a push to the remote record.
        if (stay?.HasLevel == true && story.IsStoryLevelComplete(stay))
        {
            stay = story.CycleToNextLevel();
            story.Manager.Save(true);
            isNewMap = true;
        }
        else if (stay?.HasLevel != true)
        {
            // The stored stay names no level, or there is no stay at all, so one is started; this
            // is not announced to the menu as a new map.
            stay = story.StartLevel(stay);
        }

        menuComponent!.Init(stay, isNewMap);
        menuComponent.ShowStreak(Daily().Streak);
        SetupCharacterNotification();
        if (show)
        {
            ShowUI();
        }
        else
        {
            HideUI();
        }

        // A battle being rejoined is not abandoned yet; the rejoin charges it if it fails.
        if (!LiveMatch.IsStored(Context.Preferences))
        {
            Forfeit.ChargeAbandoned(Context.Preferences);
        }
    }

    public override void Resume(StateExitValue? results)
    {
        PlayMenuMusic();
        // A dialogue that asks for a tap is only paused, so the rest of this method must not run:
        // it would show the hub as if the dialogue had ended and could change the level too early.
        if (HighlightAskedFor(results))
        {
            return;
        }

        CommonData.advertisementManager?.ShowBottomBanner();
        // An account is signed in but its data is not loaded, so it is fetched first. Coming back
        // from FetchUserData or WaitForTask is left out, or a fetch that brought nothing would
        // push itself again without end.
        if (results?.sourceState != typeof(FetchUserData) && results?.sourceState != typeof(WaitForTask)
            && CommonData.currentUser?.data == null && CommonData.app?.Auth.CurrentUser?.UserId is { } account)
        {
            manager.PushState(new FetchUserData(account));
            return;
        }

        if (results?.sourceState == typeof(SpeechDialogue) && isEndOfLevel)
        {
            // Cleared before the move, so that the next dialogue to close does not skip a further
            // level.
            isEndOfLevel = false;
            MoveToNextLevel();
        }

        ShowUI();
        if (menuComponent?.enemyContainer is { } enemy && !enemy.SceneObject.ActiveSelf)
        {
            enemy.SceneObject.SetActive(true);
        }

        SetupCharacterNotification();
        menuComponent?.ShowStreak(Daily().Streak);
        // Left to the end because it may move the map or replace it, and the menu should be
        // showing by then.
        if (results?.data is IFinishedStoryGame finished)
        {
            RecordFinishedGame(finished);
        }
    }

    /// <summary>The banner belongs to the hub's own layout; the screens pushed over it have no room kept for one.</summary>
    public override void Suspend()
    {
        CommonData.advertisementManager?.HideBottomBanner();
        HideUI();
    }

    /// <summary>Escape closes the enemy's tip, the hub's one popup; with none open it asks whether to quit the game.</summary>
    public override bool Back()
    {
        if (menuComponent?.toolTip is { IsShown: true } tip)
        {
            tip.Hide();
            return true;
        }

        // With another state on top, the key is not the hub's to handle, so no question about
        // quitting is raised.
        if (manager.CurrentState() != this)
        {
            return false;
        }

        AlertDialog.Show(Context.Scene, QuitTitle, QuitMessage, ["Cancel", "Quit"], pressed =>
        {
            // Buttons are numbered in the order given, so 1 is Quit and any other answer leaves
            // the game running.
            if (pressed == 1)
            {
                Logger.Debug("Quit from the main menu");
                Context.Display.RequestClose();
            }
        });
        // The key counts as handled as soon as the question is up; the answer comes later through
        // the callback.
        return true;
    }

    public override StateExitValue? Cleanup()
    {
        CommonData.mainGame?.topMessageBar?.StopMessageQueue();
        if (CommonData.mainGame != null)
        {
            CommonData.mainGame.SpeechDialogueDidAppearEvent -= SpeechDialogueDidAppear;
        }

        DestroyUI();
        menuComponent = null;
        return null;
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        // An exception from any button's action ends here as a log entry and an unhandled event,
        // so one failing screen does not take the hub down with it.
        try
        {
            return HandleButton(source);
        }
        catch (Exception e)
        {
            Logger.Error(" FAiled to HANDLE UI EVent in MAIN MENU STATE: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Finds the button by comparing the tapped object with the menu's own. The result says whether
    /// the tap belonged to the hub, not whether the action succeeded: a refused Play still gives
    /// true. The null test at the top also keeps a missing enemy container from matching a missing
    /// source.
    /// </summary>
    private bool HandleButton(SceneObject? source)
    {
        var menu = menuComponent;
        if (menu == null || source == null)
        {
            return false;
        }

        if (source == menu.PlayGUIButton)
        {
            Play();
        }
        else if (source == menu.PlayPVPGUIButton)
        {
            QueueState(new MatchMakeMenu());
        }
        else if (source == menu.DailyBoardButton)
        {
            QueueState(new DailyBoardMenu(Daily(), CommonData.configuration?.LoadAllWords() ?? [], CommonData.wordRepo.IsValidWord));
        }
        else if (source == menu.FriendsButton)
        {
            QueueState(new FriendsMenu());
        }
        else if (source == menu.GoToNextGameButton)
        {
            GoToNextGame();
        }
        else if (source == menu.RightMapSeekButton)
        {
            Seek(+1);
        }
        else if (source == menu.LeftMapSeekButton)
        {
            Seek(-1);
        }
        else if (source == menu.CharacterGUIButton)
        {
            QueueState(new CharacterMenu());
        }
        else if (source == menu.LeaderBoardGUIBUtton)
        {
            ShowLeaderBoard();
        }
        else if (source == menu.ShopGUIButton)
        {
            QueueState(new Shop());
        }
        else if (source == menu.enemyContainer?.SceneObject)
        {
            menu.EnemyTapped();
        }
        else
        {
            return false;
        }

        return true;
    }

    private void Play()
    {
        var story = Story;
        // Without a map the index is -1, and the player gets the not-playable message unless the
        // story accepts that index.
        var index = menuComponent?.miniMap?.GetCurrentGameIconIndex() ?? -1;
        if (story == null || !story.IsGamePlayableAtIndex(index))
        {
            Alert("Oops...", NotPlayableMessage);
            return;
        }

        var profile = Profile;
        // Comparing with true also turns away a missing profile, which is then treated like a hero
        // without lives. This comes after the playable test, so an advert is not offered for a
        // game that could not be started anyway.
        if (profile?.HasLifeAvailable() != true)
        {
            AlertDialog.Show(Context.Scene, "Uh Oh...", NoLivesMessage, ["Cancel", "Watch Ad"], pressed =>
            {
                if (pressed == 1)
                {
                    WatchAdForLife();
                }
            });
            return;
        }

        var info = story.GetGameAtIndex(index);
        if (info == null)
        {
            Alert("Oops...", NoGameMessage);
            return;
        }

        // Both marks must be set before StoryBattle receives the info, since the battle state is
        // built from it.
        info.IsBattleGame = true;
        info.IsAiOpponent = true;
        QueueState(StoryBattle(info));
    }

    private static void WatchAdForLife() => CommonData.advertisementManager?.ShowRewardAd(RewardAdContext.RewardAdContextGainLife);

    private void GoToNextGame()
    {
        var map = menuComponent?.miniMap;
        if (map == null || Story == null)
        {
            return;
        }

        var next = Story.GetNextStoryGameIndex();
        // -1 means no game is left to beat in this level, the same sign that RecordFinishedGame
        // reads as its end.
        if (next == -1)
        {
            Alert("Next Game", AllBeatenMessage);
            return;
        }

        map.MoveToGameAtIndex(next);
    }

    private void Seek(int step)
    {
        var map = menuComponent?.miniMap;
        var story = Story;
        // Taps are dropped while the map is moving, because the step is counted from the icon now
        // in view.
        if (map == null || map.IsInMotion || story == null)
        {
            return;
        }

        // A refused move is taken as the edge of the map. With five games, a step right from index
        // 4 asks for 5 and a step left from 0 asks for -1; both go on to the question of leaving.
        if (map.MoveToGameAtIndex(map.GetCurrentGameIconIndex() + step))
        {
            return;
        }

        // Only the way forward requires the level to be complete; going back to an earlier map
        // needs just the player's consent.
        if (step > 0 && !story.IsStoryLevelComplete(story.GetCurrentLevelBeingPlayed()))
        {
            Alert("Error", CannotLeaveMessage);
            return;
        }

        AlertDialog.Show(Context.Scene, "Leave Current Map", LeaveMapMessage, ["Cancel", "Yes"], pressed =>
        {
            if (pressed != 1)
            {
                return;
            }

            if (step > 0)
            {
                story.CycleToNextLevel();
            }
            else
            {
                story.CycleToPreviousLevel();
            }

            // Saved after the change of level and before the redraw, so the stored progress
            // already names the level about to be shown.
            story.Manager.Save(true);
            ReinitializeWithNewMap();
        });
    }

    /// <summary>A dialogue that paused to have the player tap a control: that control glows and waits for the tap.</summary>
    private bool HighlightAskedFor(StateExitValue? results)
    {
        // Both must hold: the dialogue paused on a tap event, and the scene has an object of the
        // name it gives. If the object is missing the answer is false and Resume carries on as
        // usual.
        if (results?.data is not SpeechPaused { speechEvent: SpeechUserTapEvent tap } paused
            || gui?.Scene.FindObject(tap.objectNameToHighlight) is not { } target)
        {
            return false;
        }

        // The same control may be asked for more than once, so a glow it already has is kept
        // rather than doubled.
        if (target.GetComponent<UiGlow>() == null)
        {
            target.AddComponent<UiGlow>();
        }

        // The paused dialogue travels with the event, so whoever handles the tap has what is
        // needed to continue it.
        manager.HandleUIEvent(gui, new UiHighlightEvent(target, isClickEvent: true, paused));
        return true;
    }

    private void RecordFinishedGame(IFinishedStoryGame finished)
    {
        var story = Story;
        if (story == null)
        {
            return;
        }

        CommonData.advertisementManager?.ShowInterstitial();

        // An online game comes back here too; it is no game of the story and must not end the level.
        if (finished.LevelGame == null)
        {
            return;
        }

        var played = story.GamePlayed(finished);
        // A negative index means the story has no place for the game in the current level, so
        // neither the map nor the level may change.
        if (played.PlayedIndex < 0)
        {
            return;
        }

        // Three outcomes: (4, -1) ends the level, (1, 2) has the map play the win and go to game
        // 2, and (1, 1) leaves the map where it is.
        if (played.NextIndex == -1)
        {
            // The level changes when its closing dialogue closes; with no dialogue to wait for, at once.
            if (played.DialogueShown && Context.Preferences.CutScenesEnabled())
            {
                // The move itself is left to Resume, which makes it when the SpeechDialogue state
                // closes.
                isEndOfLevel = true;
            }
            else
            {
                MoveToNextLevel();
            }
        }
        else if (played.NextIndex != played.PlayedIndex)
        {
            menuComponent?.miniMap?.GameWon(played.PlayedIndex, finished.LevelGame, played.NextIndex);
        }
    }

    /// <summary>
    /// The order matters: the cycle changes the current stay, the save stores and pushes it, and
    /// the redraw then reads that new stay back from the story.
    /// </summary>
    private void MoveToNextLevel()
    {
        Story?.CycleToNextLevel();
        Story?.Manager.Save(true);
        ReinitializeWithNewMap();
    }

    private void ReinitializeWithNewMap()
    {
        var stay = Story?.GetCurrentLevelBeingPlayed();
        if (stay != null)
        {
            menuComponent?.Init(stay, true);
        }
    }

    /// <summary>The hero button's mark, and the tutorial told about each reason for it.</summary>
    private void SetupCharacterNotification()
    {
        var profile = Profile;
        if (profile == null)
        {
            // With no profile there is nothing to judge by, so a mark left from before is taken
            // off and the tutorial hears nothing.
            menuComponent?.SetCharacterNotification(false);
            return;
        }

        var reasons = HeroNotifications.ReasonsFor(profile, CommonData.mainGame?.playerXpManager, Inventory.Instance.inventoryState.cardsFound);
        menuComponent?.SetCharacterNotification(reasons != HeroNotifications.Reasons.None);
        var tutorial = CommonData.ftueManager;
        if (tutorial == null)
        {
            return;
        }

        // The reasons are flags that can hold together, so each is tested on its own and the
        // tutorial may be told of several in one call.
        if (reasons.HasFlag(HeroNotifications.Reasons.LevelUp))
        {
            tutorial.HeroLevelUpAvailable();
        }

        if (reasons.HasFlag(HeroNotifications.Reasons.NewPowerUp))
        {
            tutorial.HeroPowerUpIsNew();
        }

        if (reasons.HasFlag(HeroNotifications.Reasons.SkillPoint))
        {
            tutorial.HeroSkillPointAvailable();
        }
    }

    /// <summary>
    /// Gives one entry per slot, with null for an empty one, so a card's position in the list is
    /// its slot. Three slots with a card only in the second give null, card, null.
    /// </summary>
    private static List<Card?> EquippedCards(Inventory inventory) =>
        [.. Enumerable.Range(0, inventory.inventoryState.cardSlotQuantity).Select(i => inventory.GetEquippedCardAtIndex(i, out var card) ? card : null)];

    /// <summary>
    /// Called when a dialogue appears and again when it goes: the enemy's avatar is hidden and the
    /// notifications dimmed for as long as it is up.
    /// </summary>
    private void SpeechDialogueDidAppear(bool didAppear)
    {
        menuComponent?.enemyContainer?.ShowAvatar(!didAppear);
        menuComponent?.DimNotifications(didAppear);
        if (!didAppear)
        {
            // The introduction that asks the hero's name holds back the level's greeting until it closes.
            menuComponent?.TellTutorialMapLevelInView();
        }
    }

    private static void PlayMenuMusic()
    {
        if (CommonData.templates?.menuMusic is { } music)
        {
            CommonData.mainGame?.SelectAndPlayMusic(music, true);
        }
    }

    private void Alert(string title, string message) => AlertDialog.Show(Context.Scene, title, message, ["OK"]);

    /// <summary>The board of the game in view on the map; the first game of the level when none is.</summary>
    private void ShowLeaderBoard()
    {
        var level = Story?.GetCurrentLevelConfigPlaying() ?? Story?.levels.FirstOrDefault();
        // An empty level must be turned away here, because the upper bound below would be -1 and
        // Math.Clamp throws when it lies under the lower one.
        if (level == null || level.games.Count == 0)
        {
            return;
        }

        // With five games, an index of -1 becomes 0 and one of 7 becomes 4; a missing map also
        // gives the first game.
        var index = Math.Clamp(menuComponent?.miniMap?.GetCurrentGameIconIndex() ?? 0, 0, level.games.Count - 1);
        QueueState(new LeaderBoard(level.games[index], level));
    }
}
