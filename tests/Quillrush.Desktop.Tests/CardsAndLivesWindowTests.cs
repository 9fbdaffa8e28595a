namespace Quillrush.Desktop.Tests;

/// <summary>Cards and lives as a player meets them, in the real window with real pointer input.</summary>
public sealed class CardsAndLivesWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly (int X, int Y) Choose = ScreenLayout.ChooseHero;
    private static readonly (int X, int Y) Play = ScreenLayout.Play;
    private static readonly (int X, int Y) Hero = ScreenLayout.HeroButton;
    private static readonly (int X, int Y) PowerUps = ScreenLayout.PowerUpsButton;
    private static readonly (int X, int Y) NextBattle = ScreenLayout.NextBattle;
    private static readonly (int X, int Y) Back = ScreenLayout.InventoryBack;

    // Positions of what is laid out as it is shown: the no-lives alert's second button, the advert's button,
    // the inventory's second found card and its equip option, and the battle's card slots.
    private static readonly (int X, int Y) WatchAd = (370, 560);
    private static readonly (int X, int Y) AdvertButton = (270, 880);
    private static readonly (int X, int Y) SecondFoundCard = (270, 530);
    private static readonly (int X, int Y) EquipOption = (270, 492);
    private static readonly (int X, int Y) SecondBattleSlotOfTwo = (269, 905);
    private static readonly (int X, int Y) ShuffleSlotOfFour = (91, 905);

    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan WholeBattle = TimeSpan.FromMinutes(5);

    [Fact]
    public void A_card_won_in_battle_is_equipped_in_the_inventory_and_cast_in_the_next_battle()
    {
        using var game = GameWindow.WithSettings(display, "{\"interstitialAdvertSeconds\": 3, \"interstitialFreeBattles\": 0, \"interstitialFreeMinutes\": 0}", "--battle", "1", "3", "--seed", "3");
        Assert.True(game.WaitForScreen("GameBattleMenu", Screen), $"the battle that unlocks a card opened\n{game.LogText}\n{game.Output}");
        BattleDriver.PlayUntilResults(game, WholeBattle, ShuffleSlotOfFour);
        Assert.True(game.LogText.Contains("Card unlocked: POWERUP_HEAL", StringComparison.Ordinal), $"the win unlocked the card\n{game.LogText}");

        // The card shows on the results as a card once the tutorial's word on it is read.
        StoryDriver.DismissDialogues(game);
        game.Screenshot().KeepAs("results-new-card");

        Assert.True(StoryDriver.CloseTheResults(game, Screen), $"the results closed onto the map\n{game.LogText}");

        // With no free battles set, the first result to come back to the map brings the first interstitial; it closes only once its countdown is over.
        Assert.True(game.WaitForLog("House advert shown: Interstitial", Screen), $"an interstitial followed the result\n{game.LogText}");
        game.Click(AdvertButton.X, AdvertButton.Y);
        Assert.True(game.WaitForLog("House advert watched to the end: Interstitial", TimeSpan.FromSeconds(10)), $"the interstitial ran out\n{game.LogText}");
        Assert.DoesNotContain("House advert closed after the end: Interstitial", game.LogText, StringComparison.Ordinal);
        game.Click(AdvertButton.X, AdvertButton.Y);
        Assert.True(game.WaitForLog("House advert closed after the end: Interstitial", TimeSpan.FromSeconds(5)), $"the interstitial closed\n{game.LogText}");
        StoryDriver.DismissDialogues(game);
        game.Click(Hero.X, Hero.Y);
        Assert.True(game.WaitForScreen("CharacterMenu", Screen), $"the hero button opened the hero screen\n{game.LogText}");
        StoryDriver.DismissDialogues(game);
        game.Click(PowerUps.X, PowerUps.Y);
        Assert.True(game.WaitForLog("Screen viewed: InventoryMenu", Screen), $"the power-ups button opened the cards\n{game.LogText}");
        Thread.Sleep(600);
        var inventory = game.Screenshot();
        Assert.True(inventory.DistinctColours() > 50, "the inventory is drawn");
        game.Click(SecondFoundCard.X, SecondFoundCard.Y);
        Thread.Sleep(400);
        game.Click(EquipOption.X, EquipOption.Y);
        Assert.True(game.WaitForLog("Card equipped: POWERUP_HEAL in slot 1", TimeSpan.FromSeconds(5)), $"the new card went into the free slot\n{game.LogText}");
        Thread.Sleep(300);
        Assert.True(game.Screenshot().DifferentPixels(inventory, 190, 130, 160, 210) > 500, "the equipped row shows the card");

        var menuViews = MenuViews(game);
        game.Click(Back.X, Back.Y);
        Thread.Sleep(800);
        game.Click(ScreenLayout.HeroScreenBack.X, ScreenLayout.HeroScreenBack.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: MainMenu", menuViews + 1, Screen), $"back on the map\n{game.LogText}");
        StoryDriver.DismissDialogues(game);

        // The map shows the game after the one won; the story's next game to play is its first.
        game.Click(NextBattle.X, NextBattle.Y);
        Thread.Sleep(2500);
        game.Click(Play.X, Play.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: GameBattleMenu", 2, Screen), $"the next battle opened\n{game.LogText}");

        // Four elixir units pay for the card: the pool starts at two and gains one about every 3.3 seconds.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        while (!game.LogText.Contains("cooling down after POWERUP_HEAL", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the equipped card was cast in the battle\n{game.LogText}");
            Thread.Sleep(1000);
            game.Click(SecondBattleSlotOfTwo.X, SecondBattleSlotOfTwo.Y);
        }
    }

    [Fact]
    public void With_every_life_spent_a_rewarded_advert_watched_to_the_end_gives_one_back()
    {
        string dataFolder;
        using (var first = GameWindow.WithSettings(display, "{\"interstitialAdvertSeconds\": 0, \"rewardedAdvertSeconds\": 4}"))
        {
            dataFolder = first.DataFolder;
            first.KeepDataFolder = true;
            Assert.True(first.WaitForLog("Screen viewed: CharacterSelectMenu", Screen), $"hero selection opened\n{first.LogText}\n{first.Output}");
            first.Click(Choose.X, Choose.Y);
            Assert.True(first.WaitForLog("Screen viewed: SpeechDialogueWindow", Screen), $"the introduction began\n{first.LogText}");
            StoryDriver.ReadTheIntroduction(first);
            AbandonABattle(first);
        }

        // Each battle left by closing the game costs a life at the next start.
        for (var run = 0; run < 2; run++)
        {
            using var again = GameWindow.Reopen(display, dataFolder);
            again.KeepDataFolder = true;
            Assert.True(again.WaitForLog("Screen viewed: MainMenu", Screen), $"a returning player lands on the map\n{again.LogText}");
            StoryDriver.DismissDialogues(again);
            AbandonABattle(again);
        }

        using var last = GameWindow.Reopen(display, dataFolder);
        Assert.True(last.WaitForLog("Screen viewed: MainMenu", Screen), $"a returning player lands on the map\n{last.LogText}");
        StoryDriver.DismissDialogues(last);
        last.Click(Play.X, Play.Y);
        Thread.Sleep(800);
        Assert.DoesNotContain("Screen viewed: GameBattleMenu", last.LogText, StringComparison.Ordinal);
        last.Click(WatchAd.X, WatchAd.Y);
        Assert.True(last.WaitForLog("House advert shown: Rewarded", TimeSpan.FromSeconds(5)), $"the advert opened\n{last.LogText}");
        Assert.True(last.WaitForLog("House advert watched to the end: Rewarded", TimeSpan.FromSeconds(15)), $"the advert ran to its end\n{last.LogText}");
        Assert.DoesNotContain("Advert reward granted", last.LogText, StringComparison.Ordinal);
        last.Click(AdvertButton.X, AdvertButton.Y);
        Assert.True(last.WaitForLog("Advert reward granted: GainLife", TimeSpan.FromSeconds(5)), $"collecting the reward returned a life\n{last.LogText}");

        Thread.Sleep(600);
        last.Click(Play.X, Play.Y);
        Assert.True(last.WaitForLog("Screen viewed: GameBattleMenu", Screen), $"with the life back a battle opens\n{last.LogText}");
        last.KeepDataFolder = false;
    }

    private static int MenuViews(GameWindow game) => StoryDriver.Count(game.LogText, "Screen viewed: MainMenu");

    /// <summary>Starts the battle on the map and closes the game in the middle of it.</summary>
    private static void AbandonABattle(GameWindow game)
    {
        game.Click(Play.X, Play.Y);
        Assert.True(game.WaitForLog("Screen viewed: GameBattleMenu", Screen), $"the battle opened\n{game.LogText}");
        Thread.Sleep(1500);
    }
}
