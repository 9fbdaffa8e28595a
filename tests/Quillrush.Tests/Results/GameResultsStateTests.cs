/*
 * Opens the results state on a test game and checks what a finished battle shows, costs and
 * grants. Open loads the inventory, pushes a GameResults for a prepared GameInfo and returns it;
 * the test then runs the host until the loot has landed, or closes the screen early. Rewards are
 * checked twice over, in the live profile and in the profile file read back from disk. The hooks,
 * the current user and the inventory are static, so the constructor sets up what the state needs
 * and Dispose clears the hooks and the inventory.
 */
using Quillrush.Data;
using Quillrush.Database;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.App;
using Quillrush.Tests.Model;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Results;

public sealed class GameResultsStateTests : IDisposable
{
    private readonly TestGame _game = new((StringConstants.TemplateGameResultsMenu, GameResultsScreen.Build));
    private readonly StateManager _manager;
    private readonly DBStruct<UserData> _profile;
    private readonly List<string> _hooks = [];

    public GameResultsStateTests()
    {
        // The manager comes first because Open pushes states onto it. Cards, data folder and
        // profile have to be ready before a results state opens, and the profile's store uses the
        // same folder that Saved reads.
        _manager = new StateManager(_game.Host.Context);
        ShippedCards.Install();
        DataFolder.Use(_game.Folder);
        _profile = new DBStruct<UserData>(CommonData.DBUserTablePath, "hero", new FileStore(_game.Folder));
        _profile.Initialize(UserData.CreateNew("hero"), pushData: false);
        // Three available lives and 100 coins are the baseline: a loss leaves two lives, and a win
        // leaves three and 100 plus the gold reward.
        _profile.data.lives = [new Life { isAvailable = true }, new Life { isAvailable = true }, new Life { isAvailable = true }];
        _profile.data.coins = 100;
        CommonData.currentUser = _profile;
        // Both hooks write to one list, so a test can also show that the other hook stayed silent.
        GameResultsHooks.GameLost = () => _hooks.Add("lost");
        GameResultsHooks.PowerUpUnlocked = id => _hooks.Add("unlocked " + id);
    }

    [Fact]
    public void A_lost_game_spends_one_life_saves_it_and_tells_the_tutorial()
    {
        // 10 against 40 counts as a loss; the winning tests use 50 against 20.
        var results = Open(GameResultsRulesTests.Game(GameConstants.GAME_MODE_BATTLE, 10, 40, 4f, gameIndex: 1));

        Assert.Equal(GameResultsGUI.LostText, results.Menu!.winLossText.Value);
        Assert.True(results.Menu.lifeSpentPanel.ActiveSelf);
        Assert.Equal(2, _profile.data.lives.Count(l => l.isAvailable));
        // Counted again from the file, since a life taken in memory alone would return at the next
        // start.
        Assert.Equal(2, Saved().lives.Count(l => l.isAvailable));
        Assert.Equal(["lost"], _hooks);
    }

    /// <summary>
    /// No words shows the notice, five fit the box with no hint, and eight are more than it holds.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(5, false, false)]
    [InlineData(8, false, true)]
    public void The_word_list_says_when_no_word_was_found_and_hints_at_scrolling_when_it_is_longer_than_its_box(int words, bool noWords, bool scrollHint)
    {
        var info = GameResultsRulesTests.Game(GameConstants.GAME_MODE_BATTLE, 10, 40, 4f, gameIndex: 1);
        info.WordStats = [.. Enumerable.Range(0, words).Select(i => new WordStat("WORD" + i, "5", "6"))];

        var menu = Open(info).Menu!;

        Assert.Equal((noWords, scrollHint), (menu.noWordsText!.SceneObject.ActiveInHierarchy, menu.scrollHint!.SceneObject.ActiveInHierarchy));
        Assert.Equal(words.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.totalWordsText.Value);
    }

    /// <summary>
    /// Game index 0 yields a card and index 1 does not. Without the card's panel the rewards move
    /// by NoNoticeDrop from 234 to fill the space.
    /// </summary>
    [Theory]
    [InlineData(0, true, 234f)]
    [InlineData(1, false, 234f + GameResultsGUI.NoNoticeDrop)]
    public void A_win_with_no_card_has_its_rewards_in_the_middle_of_the_room_not_above_a_gap(int gameIndex, bool card, float rewardsTop)
    {
        var menu = Open(GameResultsRulesTests.Game(GameConstants.GAME_MODE_BATTLE, 50, 20, 0f, gameIndex)).Menu!;

        Assert.Equal(card, menu.newCardFoundPanel.ActiveSelf);
        var rewards = menu.rewardsPanel.Rect.CanvasBounds();
        var words = menu.SceneObject.FindRequired("WordsPanel").Rect.CanvasBounds();
        Assert.Equal(rewardsTop, rewards.Min.Y, 1f);
        // Y grows downwards here, so the rewards' largest Y must stay below the words' smallest
        // for the two panels not to overlap.
        Assert.True(rewards.Max.Y < words.Min.Y, $"the rewards {rewards} above the words {words}");
    }

    [Fact]
    public void Rewards_land_once_each_and_the_new_card_joins_the_inventory()
    {
        var results = Open(GameResultsRulesTests.Game(GameConstants.GAME_MODE_BATTLE, 50, 20, 0f, gameIndex: 0));
        var record = results.Record;
        Assert.Equal(100, _profile.data.coins); // nothing is granted before the coins have flown

        // The card shows as the inventory's card, with its name and level, and answers no tap here.
        var slot = results.Menu!.cardSlot;
        Assert.True(results.Menu.newCardFoundPanel.ActiveSelf);
        Assert.Same(record.CardUnlocked, slot.Card);
        Assert.Equal(record.CardUnlocked!.item!.name, slot.PowerupName);
        Assert.False(slot.tapHint!.ActiveSelf);
        Assert.StartsWith("Level 1 ", results.Menu.cardLevelText.Value, StringComparison.Ordinal);

        // Both conditions are needed: rewards may all be granted while coins are still in the air.
        // The limit of 600 makes a reward that does not land fail the test instead of hanging it.
        Assert.True(_game.Host.RunUntil(() => results.Rewards.AllGranted && results.Menu!.Flying == 0, 600));
        _manager.PopState();

        Assert.Equal(100 + record.GoldReward, Saved().coins);
        Assert.Equal(record.XpReward, Saved().xp);
        Assert.Contains(record.CardUnlocked!, results.Inventory.inventoryState.cardsFound);
        Assert.Equal(["unlocked " + GameConstants.POWERUP_HEAL], _hooks);
        Assert.Equal(3, _profile.data.lives.Count(l => l.isAvailable));
    }

    /// <summary>
    /// The new rating is 1000 plus the change. 1016 is 184 short of Silver, which puts Silver at
    /// 1200; 984 is 16 short of Bronze at 1000 and so falls to Ink.
    /// </summary>
    [Theory]
    [InlineData(true, 16, "Rating +16 · now 1016", true, "Bronze", "184 to Silver")]
    [InlineData(false, -16, "Rating -16 · now 984", false, "Ink", "16 to Bronze")]
    public void An_online_battle_shows_the_rating_it_moved_its_tier_and_the_servers_reward(bool didWin, int trophies, string rating, bool rewardShown,
        string tier, string next)
    {
        var info = GameResultsRulesTests.Game(GameConstants.GAME_MODE_BATTLE, 50, didWin ? 0 : 20, 0f, gameIndex: 0);
        // An online battle belongs to no story level and takes its rating and reward from the
        // outcome given here.
        info.LevelGameId = null;
        info.OnlineOutcome = new OnlineOutcome(didWin, trophies, didWin ? 25 : 0, 0, 1000 + trophies, didWin ? "Online battle won" : string.Empty);

        var menu = Open(info).Menu!;

        Assert.True(menu.ratingPanel.ActiveSelf);
        Assert.Equal(rating, menu.ratingText.Value);
        Assert.True(menu.tierBar.SceneObject.ActiveSelf);
        Assert.Equal((tier, next), (menu.tierBar.Tier, menu.tierBar.Next));
        Assert.Equal(rewardShown, menu.onlineRewardPanel.ActiveSelf);
        Assert.Equal(rewardShown ? "Online battle won: 25 coins" : string.Empty, menu.onlineRewardText.Value);
        // Game index 0 brings a card in a story game, so its absence here comes from the battle
        // being online.
        Assert.False(menu.newCardFoundPanel.ActiveSelf);
        Assert.True(_game.Host.RunUntil(() => menu.animatedCoinTextValue.Value == (didWin ? "25" : "0"), 300));
    }

    [Fact]
    public void A_story_game_has_no_rating()
    {
        var menu = Open(GameResultsRulesTests.Game(GameConstants.GAME_MODE_BATTLE, 50, 0, 0f, gameIndex: 1)).Menu!;

        Assert.False(menu.ratingPanel.ActiveSelf);
        Assert.False(menu.onlineRewardPanel.ActiveSelf);
    }

    [Fact]
    public void Closing_before_the_loot_lands_still_grants_it_and_hands_the_record_down()
    {
        var below = new Below();
        // Pushed first so that it lies under the results and receives their exit value when they
        // close.
        _manager.PushState(below);
        var results = Open(GameResultsRulesTests.Game(GameConstants.GAME_MODE_BATTLE, 50, 20, 0f, gameIndex: 4));

        // Pressed before any frame has run, while the loot is still on its way; the time that
        // follows lets the state grant the rest and leave.
        _manager.HandleUIEvent(results.Menu!.closeButton.SceneObject, null);
        _game.Host.RunFor(3f);

        Assert.Equal(100 + results.Record.GoldReward, Saved().coins);
        Assert.Same(results.Record, below.Resumed!.data);
    }

    /// <summary>
    /// The hooks hold delegates that point at this test's list, and being static they would go on
    /// reporting to it during later tests.
    /// </summary>
    public void Dispose()
    {
        GameResultsHooks.GameLost = null;
        GameResultsHooks.PowerUpUnlocked = null;
        Inventory.Reset();
        _game.Dispose();
    }

    /// <summary>
    /// The fixed seed makes random choices repeat from run to run, and the inventory is loaded from
    /// the test's own folder.
    /// </summary>
    private GameResults Open(GameInfo info)
    {
        var inventory = Inventory.Load(_game.Folder, Inventory.TemplatePath);
        var results = new GameResults(info, [GameResultsRulesTests.TestLevel], inventory, new Random(3));
        _manager.PushState(results);
        return results;
    }

    /// <summary>
    /// Reads the profile's JSON from disk instead of _profile, so an assert on it fails when a
    /// change was made in memory but not saved.
    /// </summary>
    private UserData Saved() =>
        Quillrush.Engine.Core.JsonUtility.FromJson<UserData>(File.ReadAllText(Path.Combine(_game.Folder, CommonData.DBUserTablePath, "hero.json")));

    private sealed class Below : BaseState
    {
        public StateExitValue? Resumed { get; private set; }

        public override void Resume(StateExitValue? results) => Resumed = results;
    }
}
