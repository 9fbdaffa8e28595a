/*
 * Checks the friends features in two tests, each with its own backend and fresh data folders. The
 * first walks a single window through the menus and ends by stopping the game, so that the saved
 * preference can be read from disk. The second brings two windows into an online battle and then
 * steers mainly the first, leaving the other player silent so that the rematch runs out. Both
 * learn what happened from the game's log; because a log wait searches everything the run has
 * written, events that can repeat are counted instead.
 */
using Quillrush.Server;

namespace Quillrush.Desktop.Tests;

/// <summary>The friends' screens in the real window with real clicks: Friends and History from the main menu, the code on the hero screen,
/// the emote mute switch in the settings, and in an online battle the emotes, the opponent's card and the results' Rematch.</summary>
public sealed class FriendsWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    [Fact]
    public async Task The_main_menu_opens_Friends_and_its_History_the_hero_screen_shows_the_code_and_the_settings_mute_emotes()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-friends-test-").FullName;
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        using var game = GameWindow.WithSettings(display, $$"""{"backendUrl":"{{backend.BaseAddress}}"}""");
        SignIn(game);
        // Either outcome lets the test go on. The second wait can be as short as 1 s because a
        // failure logged during the first 40 s is already in the text it searches.
        Assert.True(game.WaitForLog("Friends ready", Screen) || game.WaitForLog("friends service could not start", TimeSpan.FromSeconds(1)), $"the friends service started\n{game.LogText}");

        game.Click(ScreenLayout.Friends.X, ScreenLayout.Friends.Y);
        Assert.True(game.WaitForScreen("FriendsMenu", Screen), $"Friends opened the friends screen\n{game.LogText}");
        // A log line can come before the picture has settled, so a short pause precedes the
        // screenshots; they are kept for viewing and not compared.
        Thread.Sleep(800);
        game.Screenshot().KeepAs("friends");
        game.Click(ScreenLayout.FriendsHistoryTab.X, ScreenLayout.FriendsHistoryTab.Y);
        Assert.True(game.WaitForLog("History shown", Screen), $"the History tab read the history\n{game.LogText}");
        Thread.Sleep(400);
        game.Screenshot().KeepAs("friends-history");
        game.Click(ScreenLayout.FriendsTab.X, ScreenLayout.FriendsTab.Y);
        game.Click(ScreenLayout.FriendCodeField.X, ScreenLayout.FriendCodeField.Y);
        // Has the length of a shown code, nine characters with the space, so it is a near miss and
        // not just too short an entry.
        game.Type("abcd 2o45");
        game.Click(ScreenLayout.AddByCode.X, ScreenLayout.AddByCode.Y);
        Assert.True(game.WaitForLog("Friends: A friend code is 8 letters", Screen), $"a code of the wrong shape is refused before asking\n{game.LogText}");
        Thread.Sleep(400);
        game.Screenshot().KeepAs("friends-wrong-code");

        game.Click(ScreenLayout.FriendsBack.X, ScreenLayout.FriendsBack.Y);
        Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"back on the main menu\n{game.LogText}");
        // Counted before the click, because an earlier screen may already have logged this text:
        // with 1 counted here the wait below needs 2, and an old line cannot satisfy it.
        var heroShown = StoryDriver.Count(game.LogText, "Friend code shown");
        game.Click(ScreenLayout.HeroButton.X, ScreenLayout.HeroButton.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Friend code shown", heroShown + 1, Screen), $"the hero screen asked for the code\n{game.LogText}");
        Thread.Sleep(600);
        game.Screenshot().KeepAs("hero-friend-code");
        game.Click(ScreenLayout.HeroScreenBack.X, ScreenLayout.HeroScreenBack.Y);

        Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"back on the main menu\n{game.LogText}");
        game.Click(ScreenLayout.SettingsGear.X, ScreenLayout.SettingsGear.Y);
        Assert.True(game.WaitForScreen("SettingsMenu", Screen), $"the settings opened\n{game.LogText}");
        Thread.Sleep(400);
        game.Click(ScreenLayout.MuteEmotesSwitch.X, ScreenLayout.MuteEmotesSwitch.Y);
        Thread.Sleep(500);
        game.Screenshot().KeepAs("settings-mute-emotes");
        // The process must have ended before the file is read, so that nothing is still being
        // written. Stop sends SIGTERM, returns the exit code and throws if the game outlasts the
        // 20 s; the data folder stays until the window is disposed.
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        // The pattern allows any white space after the colon, so it does not depend on how the
        // JSON is laid out.
        Assert.Matches("\"emotes_muted\":\\s*1", File.ReadAllText(Path.Combine(game.DataFolder, "preferences.json")));
    }

    [Fact]
    public async Task In_an_online_battle_the_emote_bar_and_the_opponent_s_card_open_and_the_results_offer_a_rematch_for_20_seconds()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-friends-battle-test-").FullName;
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        var settings = $$"""{"backendUrl":"{{backend.BaseAddress}}"}""";
        using var secondDisplay = new XvfbDisplay();
        using var first = GameWindow.WithSettings(display, settings);
        using var second = GameWindow.WithSettings(secondDisplay, settings);
        OnlineWindowTests.MeetOnline(first, second);
        // The emote bar is pressed next, so the battle must have reached a turn and not merely
        // have opened.
        Assert.True(first.WaitForLog("Turn started", Screen), $"the battle is under way\n{first.LogText}");

        first.Click(ScreenLayout.EmoteButton.X, ScreenLayout.EmoteButton.Y);
        Thread.Sleep(500);
        first.Screenshot().KeepAs("battle-emotes");
        first.Click(ScreenLayout.FirstEmote.X, ScreenLayout.FirstEmote.Y);
        Assert.True(first.WaitForLog("Emote sent: Good game", Screen), $"the emote went\n{first.LogText}");
        Thread.Sleep(300);
        first.Screenshot().KeepAs("battle-emote-sent");

        // The button waits 3 s: a second emote at once is not sent.
        first.Click(ScreenLayout.EmoteButton.X, ScreenLayout.EmoteButton.Y);
        // Since the first emote was logged, the fixed pauses before the second press come to 300 +
        // 300 ms, well inside the 3 s. Longer pauses here could outlast the wait, and a second
        // emote would then rightly be sent.
        Thread.Sleep(300);
        first.Click(ScreenLayout.FirstEmote.X, ScreenLayout.FirstEmote.Y);
        // An emote that is held back gives no line to wait for, so this leaves time for a wrongly
        // sent one to be logged before the count.
        Thread.Sleep(500);
        Assert.Equal(1, StoryDriver.Count(first.LogText, "Emote sent:"));

        first.Click(ScreenLayout.OpponentPortrait.X, ScreenLayout.OpponentPortrait.Y);
        // Passes whether the card was read or the reading failed, since the check is that the
        // press asked for it; the second wait is short because the first has already given the
        // answer time to arrive.
        Assert.True(first.WaitForLog("Player card", Screen) || first.WaitForLog("player's card could not be read", TimeSpan.FromSeconds(2)), $"the card was asked for\n{first.LogText}");
        Thread.Sleep(400);
        first.Screenshot().KeepAs("battle-opponent-card");
        first.Click(270, 900);

        OnlineWindowTests.PlayUntilResults(first, second);
        Assert.True(first.WaitForScreen("GameResultsMenu", Screen), $"the results were drawn\n{first.LogText}");
        Thread.Sleep(1500);
        StoryDriver.DismissDialogues(first);
        Thread.Sleep(500);
        first.Screenshot().KeepAs("results-rematch");
        first.Click(ScreenLayout.Rematch.X, ScreenLayout.Rematch.Y);
        Assert.True(first.WaitForLog("Rematch asked", Screen), $"Rematch was pressed\n{first.LogText}");

        // The other player never asks: within the 20 s the button says they left.
        Assert.True(first.WaitForLog("Rematch closed:", TimeSpan.FromSeconds(30)), $"alone, the rematch says the opponent left\n{first.LogText}");
        Thread.Sleep(300);
        first.Screenshot().KeepAs("results-rematch-left");

        // The battle is the first of the History tab, whose row invites its opponent.
        var menus = StoryDriver.Count(first.LogText, "Screen viewed: MainMenu");
        first.Click(ScreenLayout.ContinueFromOnlineResults.X, ScreenLayout.ContinueFromOnlineResults.Y);
        Assert.True(StoryDriver.WaitForCount(first, "Screen viewed: MainMenu", menus + 1, Screen), $"Continue closed the results\n{first.LogText}");
        StoryDriver.DismissDialogues(first);
        first.Click(ScreenLayout.Friends.X, ScreenLayout.Friends.Y);
        Assert.True(first.WaitForScreen("FriendsMenu", Screen), $"the friends screen opened\n{first.LogText}");
        first.Click(ScreenLayout.FriendsHistoryTab.X, ScreenLayout.FriendsHistoryTab.Y);
        // The backend began with an empty folder, so this battle is the only one the history can
        // hold.
        Assert.True(first.WaitForLog("History shown: 1", Screen), $"the battle is in the history\n{first.LogText}");
        Thread.Sleep(400);
        first.Screenshot().KeepAs("friends-history-battle");
        first.Click(ScreenLayout.AddFromFirstHistoryRow.X, ScreenLayout.AddFromFirstHistoryRow.Y);
        Assert.True(first.WaitForLog("Friends: Invitation sent to Wren.", Screen), $"the history row invited the opponent\n{first.LogText}");
        // The second window has had no input since the battle ended, so the invitation must reach
        // it without its player opening the Friends screen.
        Assert.True(second.WaitForLog("Friend invitation: Wren wants to be your friend.", Screen), $"the opponent heard of it\n{second.LogText}");
    }

    /// <summary>
    /// Takes a new player from hero selection to a signed-in main menu, each wait guarding the next
    /// click. It expects a new user, which holds because the window's data folder and the backend's
    /// are both new; a failed step ends the calling test with the log in its message.
    /// </summary>
    private static void SignIn(GameWindow game)
    {
        Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}");
        game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
        Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened\n{game.LogText}");
        StoryDriver.ReadTheIntroduction(game);
        Assert.True(game.WaitForLog("New user: True", Screen), $"signed in to the game server\n{game.LogText}");
    }
}
