/*
 * Opens on one game's board and pages through the story's games in order. Initialize spawns the
 * menu, finds the starting game's place in its level and calls Show, which records the level,
 * index and game together and passes them to the menu. Clicks arrive in HandleUIEvent; the arrows
 * go to Page, which works out the next place from that recorded position and calls Show again.
 * Cleanup drops the menu, so code that runs later has to accept a null one.
 */
using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI;

namespace Quillrush.State;

/// <summary>
/// The story leaderboards: one game's board at a time, paged through every game of every story level.
/// The screen below stays visible.
/// </summary>
public sealed class LeaderBoard : BaseState
{
    public const string BattleTitleFormat = "Battle {0}";

    private LeaderBoardGUI? _menuComponent;
    private LevelGame _levelGame;
    private Level _level;
    private int _idx;

    public LeaderBoard(LevelGame levelGame, Level level)
    {
        _levelGame = levelGame;
        _level = level;
        hideUIOnSuspend = false;
    }

    public LeaderBoardGUI? Menu => _menuComponent;

    public LevelGame ShownGame => _levelGame;

    public Level ShownLevel => _level;

    public override void Initialize()
    {
        if (gui == null)
        {
            _menuComponent = SpawnUI<LeaderBoardGUI>(StringConstants.TemplateLeaderBoardMenu);
        }

        // A negative index, meaning the level does not list the game, becomes 0: the board opens
        // on the level's first game, and Show replaces the game given to the constructor.
        _idx = Math.Max(0, _level.IndexOfGame(_levelGame.id));
        Show(_level, _idx);
        // The tabs need both the Nakama setting and a live service object; a missing mainGame
        // counts as switched off.
        _menuComponent?.ShowTabs(CommonData.mainGame?.NakamaServicesEnabled == true && CommonData.nakamaService != null);
        _menuComponent?.ShowWeekly(false);
        CommonData.advertisementManager?.HideBottomBanner();
        ShowUI();
    }

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        _menuComponent = null;
        return new StateExitValue(typeof(LeaderBoard), null);
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results) => ShowUI();

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        var menu = _menuComponent;
        if (menu == null || source == null)
        {
            return false;
        }

        // The source is not null from here on, so a button the menu lacks gives null and cannot
        // match by accident.
        if (source == menu.closeButton?.SceneObject)
        {
            manager.PopState();
            return true;
        }

        if (new[] { menu.storyTabButton, menu.weeklyTabButton, menu.ratingsTabButton }.FirstOrDefault(t => t != null && source == t.SceneObject) is { } tab)
        {
            menu.ShowTab(tab);
            return true;
        }

        try
        {
            if (source == menu.nextBattleLeaderBoardButton?.SceneObject)
            {
                Page(+1);
                return true;
            }

            if (source == menu.prevBattleLeaderBoardButton?.SceneObject)
            {
                Page(-1);
                return true;
            }
        }
        catch (Exception e)
        {
            // A failed page turn is logged and the click still counts as handled.
            Logger.Error("Failed to page the leaderboard: " + e.Message);
            return true;
        }

        return false;
    }

    /// <summary>The next or previous game, across into the neighbouring level; the ends of the story do not wrap.</summary>
    private void Page(int step)
    {
        // With 3 games and _idx 2, a step of +1 gives 3, which is outside the level, so the search
        // moves on to the neighbouring level.
        var index = _idx + step;
        if (index >= 0 && index < _level.games.Count)
        {
            Show(_level, index);
            return;
        }

        var levels = CommonData.storyLevels?.levels ?? [];
        var position = levels.ToList().FindIndex(l => l.levelId == _level.levelId);
        // An unlisted level must stay at -1: adding a step of +1 would give 0 and jump to the
        // first level.
        var neighbour = position < 0 ? -1 : position + step;
        // A neighbour without games also stops the paging; it is not skipped for the level beyond
        // it.
        if (neighbour < 0 || neighbour >= levels.Count || levels[neighbour].games.Count == 0)
        {
            return;
        }

        var level = levels[neighbour];
        // Going forward enters a level at its first game, going back at its last, so the order of
        // the games holds in both directions.
        Show(level, step > 0 ? 0 : level.games.Count - 1);
    }

    /// <summary>
    /// The index must be valid for level.games. The title counts from one, so index 0 shows as
    /// "Battle 1".
    /// </summary>
    private void Show(Level level, int index)
    {
        _level = level;
        _idx = index;
        _levelGame = level.games[index];
        var title = string.Format(CultureInfo.InvariantCulture, BattleTitleFormat, index + 1);
        _menuComponent?.Init(_levelGame.id, title, level.displayName);
    }
}
