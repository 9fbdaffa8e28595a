/*
 * Gathers the game's screen builders into lists that pair a string key with a ScreenTemplate. All
 * covers the screens and puts the entries from BattleEffects in front of its own, while Items
 * covers the leaderboard rows. Nearly every entry holds only a reference to a build method, so
 * making the list builds no screen. Nothing here checks keys for duplicates, so a new entry needs
 * one that is not taken.
 */
using Quillrush.Engine.Scene;
using Quillrush.Extras;
using Quillrush.State;

namespace Quillrush.UI.Screens;

/// <summary>Every screen template of the game by key: what the template list is filled with.</summary>
public static class GameScreens
{
    /// <summary>
    /// Each call makes a new array. The shop and the wheel differ from the rest: their For methods
    /// take loaded content and return the template, so ShopContent.Load and WheelContent.Load run
    /// while the list is being made, not when the screen opens.
    /// </summary>
    public static MenuEntry[] All() =>
    [
        .. BattleEffects.Templates(),
        Entry(StringConstants.TemplateSingleLabelMenu, SingleLabelScreen.Build),
        Entry(StringConstants.TemplateShopMenu, ShopScreen.For(ShopContent.Load(), WheelContent.Load())),
        Entry(StringConstants.TemplateWheelOfFortuneMenu, WheelScreen.For(WheelContent.Load())),
        Entry(StringConstants.TemplateSettingsMenu, SettingsScreen.Build),
        Entry(StringConstants.TemplateMainMenu, MainMenuScreen.Build),
        Entry(StringConstants.TemplateCharacterSelectMenu, CharacterSelectScreen.Build),
        Entry(StringConstants.TemplateGameResultsMenu, GameResultsScreen.Build),
        Entry(StringConstants.TemplateCharacterMenu, CharacterMenuScreen.Build),
        Entry(StringConstants.TemplateSkillTreeMenu, SkillTreeMenuScreen.Build),
        Entry(StringConstants.TemplateGameBattleMenu, BattleScreen.BuildBattle),
        Entry(StringConstants.TemplateGameMenu, BattleScreen.BuildWordGame),
        Entry(StringConstants.TemplatePvpGameBattleMenu, BattleScreen.BuildOnlineBattle),
        Entry(StringConstants.TemplateMatchMakeMenu, MatchMakeScreen.Build),
        Entry(StringConstants.TemplateSpeechDialogueWindow, SpeechDialogueScreen.Build),
        Entry(LivesMenu.Key, LivesScreen.Build),
        Entry(StringConstants.TemplateRewardsMenu, RewardScreen.Build),
        Entry(StringConstants.TemplateInventoryMenu, InventoryScreens.BuildMenu),
        Entry(StringConstants.TemplateInventoryDetailMenu, InventoryScreens.BuildDetail),
        Entry(StringConstants.TemplateCardSlotWithOptionsMenu, CardSlotScreens.BuildWithOptionsMenu),
        Entry(StringConstants.TemplateCardSlot, CardSlotScreens.BuildBattle),
        Entry(StringConstants.DialogueCharacterContainer, SpeechDialogueScreen.BuildCharacterContainer),
        Entry(StringConstants.TemplateLeaderBoardMenu, LeaderBoardScreen.Build),
        Entry(StringConstants.TemplateDailyBoardMenu, DailyBoardScreen.Build),
        Entry(StringConstants.TemplateFriendsMenu, FriendsScreen.Build),
    ];

    /// <summary>Item templates: rows and cells that screens fill in.</summary>
    public static TemplateEntry[] Items() =>
    [
        Item(StringConstants.TemplateLeaderBoardEntryCell, LeaderBoardScreen.BuildEntryCell),
        Item(StringConstants.TemplateNoEntriesCell, LeaderBoardScreen.BuildNoEntriesCell),
    ];

    /// <summary>
    /// Stores the builder without running it. The pair is the same as in Entry, but the type is the
    /// TemplateEntry that Items returns.
    /// </summary>
    private static TemplateEntry Item(string key, ScreenTemplate template) => new() { name = key, template = template };

    /// <summary>
    /// The target type of new() comes from the return type, so this makes a MenuEntry for All.
    /// </summary>
    private static MenuEntry Entry(string key, ScreenTemplate template) => new() { name = key, template = template };
}
