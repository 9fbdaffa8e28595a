/*
 * Settles a finished game in the constructor, where GameResultsRules.Compute fixes the winner and
 * rewards before the menu exists. The record and its ResultsRewards are then shared: the menu
 * grants rewards as its animations finish, and Cleanup grants what is left. Initialize builds the
 * menu first, then takes one of three paths: practice only logs, a win submits scores, a loss
 * spends a life. The close button pops this state, and the exit value from Cleanup carries the
 * record down.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The end of a game: decides the winner and the rewards, reports the score or spends a life, and shows the
/// results screen until the player closes it; the record then goes to the state below.
/// </summary>
public sealed partial class GameResults : BaseState
{
    private readonly Results _results;
    private readonly ResultsRewards _rewards;
    private GameResultsGUI? _menu;

    public GameResults(GameInfo gameInfo)
        : this(gameInfo, CommonData.storyLevels?.levels ?? [], Inventory.Instance, Random.Shared)
    {
    }

    public GameResults(GameInfo gameInfo, IReadOnlyList<Level> levels, Inventory inventory, Random random)
    {
        hideUIOnSuspend = false;
        Inventory = inventory;
        // Computed once, so the random gem roll is the same in the menu, the rewards and the exit
        // value. The found cards are read before the menu unlocks a new one, so that card still
        // counts as new here.
        _results = GameResultsRules.Compute(gameInfo, levels, inventory.inventoryState.cardsFound, random);
        _rewards = new ResultsRewards(_results, CommonData.currentUser);
    }

    public Results Record => _results;

    public ResultsRewards Rewards => _rewards;

    public Inventory Inventory { get; }

    public GameResultsGUI? Menu => _menu;

    public override void Initialize()
    {
        if (gui == null)
        {
            _menu = SpawnUI<GameResultsGUI>(StringConstants.TemplateGameResultsMenu);
            _menu.Init(_results, _rewards, Inventory);
        }

        var info = _results.GameInfo;
        if (info.IsPractice)
        {
            Logger.Debug($"Practice battle over: {(_results.IsLocalUserWinner ? "won" : "lost")}, nothing spent or submitted");
        }
        else if (_results.IsLocalUserWinner)
        {
            if (CommonData.mainGame?.NakamaServicesEnabled == true && GameResultsHooks.SubmitScoreToWeeklyLeaderBoard is { } weekly)
            {
                GameResultsHooks.Submit(() => weekly(info.UserScore), "Weekly leaderboard submission");
            }

            // The level game id doubles as the leaderboard id, so a game without one is not
            // submitted. On this branch Winner is the local user.
            if (GameResultsHooks.IncrementScore is { } increment && info.LevelGameId != null)
            {
                GameResultsHooks.Submit(() => increment(info.LevelGameId, _results.Winner.UserId, info.UserScore), "Leaderboard submission");
            }
        }
        else
        {
            SpendLife();
        }

        CommonData.advertisementManager?.ShowBottomBanner();
        ShowUI();
    }

    public override StateExitValue? Cleanup()
    {
        // Loot grants its reward only on landing, so closing early leaves some ungranted; this
        // must come before the menu and its animations are destroyed.
        _rewards.GrantRemaining();
        DestroyUI();
        _menu = null;
        return new StateExitValue(typeof(GameResults), _results);
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results) => ShowUI();

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (_menu != null && source == _menu.closeButton.SceneObject)
        {
            manager.PopState();
            return true;
        }

        return false;
    }

    private static void SpendLife()
    {
        var profile = CommonData.currentUser;
        if (profile == null)
        {
            Logger.Error("No hero profile to spend the lost game's life from");
        }
        else
        {
            profile.data.SetLifeUnavailable();
            profile.SaveData();
        }

        // Raised even when there was no profile to charge.
        GameResultsHooks.GameLost?.Invoke();
    }
}
