/*
 * Plays one friendship from end to end between two real game processes that meet through a backend
 * started for the test. Each window is steered with clicks and typing, and its log then tells the
 * test that a step has happened before the next is taken. The steps build on each other: the first
 * window's code lets the second invite it, the new friend can be challenged, and the finished
 * battle leads to the rematch. Screenshots are kept along the way, but nothing is asserted about
 * them.
 */
using System.Text.RegularExpressions;
using Quillrush.Server;

namespace Quillrush.Desktop.Tests;

/// <summary>Two games on one backend, each in its own window: they add each other by code, see each other online, challenge, play and rematch.</summary>
public sealed partial class FriendsTwoWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    /// <summary>
    /// Upper limit for one wait, not for the whole test: a wait polls the log and ends as soon as
    /// the text is there, so the generous limit costs time only on failure.
    /// </summary>
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    [Fact]
    public async Task Two_players_add_each_other_by_code_see_each_other_online_challenge_play_and_rematch()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-friends-two-test-").FullName;
        // Declared before the displays and windows because disposal runs in reverse: both games
        // end first, then the second display, and the backend last.
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        var settings = $$"""{"backendUrl":"{{backend.BaseAddress}}"}""";
        // A display has one pointer and one input focus, so two windows on the same one would
        // compete for clicks and keys.
        using var secondDisplay = new XvfbDisplay();
        using var first = GameWindow.WithSettings(display, settings);
        using var second = GameWindow.WithSettings(secondDisplay, settings);
        foreach (var game in new[] { first, second })
        {
            Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}");
            game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
            Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened\n{game.LogText}");
            StoryDriver.ReadTheIntroduction(game);
            Assert.True(game.WaitForLog("Friends ready", Screen), $"the friends service started\n{game.LogText}");
        }

        // The first reads its code on the hero screen; the second types it on the Friends screen.
        first.Click(ScreenLayout.HeroButton.X, ScreenLayout.HeroButton.Y);
        Assert.True(first.WaitForLog("Friend code shown: ", Screen), $"the code was shown\n{first.LogText}");
        var code = CodeShown().Match(first.LogText).Groups["code"].Value;
        first.Screenshot().KeepAs("hero-friend-code");
        first.Click(ScreenLayout.HeroScreenBack.X, ScreenLayout.HeroScreenBack.Y);
        second.Click(ScreenLayout.Friends.X, ScreenLayout.Friends.Y);
        Assert.True(second.WaitForScreen("FriendsMenu", Screen), $"the friends screen opened\n{second.LogText}");
        second.Click(ScreenLayout.FriendCodeField.X, ScreenLayout.FriendCodeField.Y);
        // The code is shown in capitals; typing it in lower case makes the invitation below depend
        // on the game accepting that too.
        second.Type(code.ToLowerInvariant());
        second.Click(ScreenLayout.AddByCode.X, ScreenLayout.AddByCode.Y);
        // Both players go by Wren, so the name does not tell them apart; the side is known by
        // whose log is read.
        Assert.True(second.WaitForLog("Friends: Invitation sent to Wren.", Screen), $"the invitation went\n{second.LogText}");
        Thread.Sleep(400);
        second.Screenshot().KeepAs("friends-invitation-sent");

        // The first hears of it live and accepts on its Friends screen.
        Assert.True(first.WaitForLog("Friend invitation", Screen), $"the invitation arrived live\n{first.LogText}");
        Assert.True(first.WaitForLog("Screen viewed: MainMenu", Screen));
        first.Click(ScreenLayout.Friends.X, ScreenLayout.Friends.Y);
        Assert.True(first.WaitForLog("Friends shown: Wren:InviteReceived", Screen), $"the invitation is listed\n{first.LogText}");
        Thread.Sleep(400);
        first.Screenshot().KeepAs("friends-invitation");
        first.Click(ScreenLayout.AcceptFirstInvite.X, ScreenLayout.AcceptFirstInvite.Y);
        Assert.True(first.WaitForLog("Friends: You and Wren are friends now.", Screen), $"accepted\n{first.LogText}");
        Assert.True(first.WaitForLog("Friends shown: Wren:Mutual:Online", Screen), $"the friend is online\n{first.LogText}");

        // The second, opening Friends again, sees the first online.
        second.Click(ScreenLayout.FriendsBack.X, ScreenLayout.FriendsBack.Y);
        Thread.Sleep(500);
        second.Click(ScreenLayout.Friends.X, ScreenLayout.Friends.Y);
        Assert.True(second.WaitForLog("Friends shown: Wren:Mutual:Online", Screen), $"the friend is online\n{second.LogText}");
        Thread.Sleep(400);
        second.Screenshot().KeepAs("friends");

        // The second challenges; the first accepts on the banner; both are in one battle.
        second.Click(ScreenLayout.ChallengeFirstFriend.X, ScreenLayout.ChallengeFirstFriend.Y);
        Assert.True(second.WaitForLog("Friends: Challenge sent to Wren.", Screen), $"the challenge went\n{second.LogText}");
        Assert.True(first.WaitForLog("Challenge from Wren (friendly)", Screen), $"the challenge arrived\n{first.LogText}");
        Thread.Sleep(600);
        first.Screenshot().KeepAs("challenge-banner");
        second.Screenshot().KeepAs("challenge-waiting");
        // The first has stayed on its Friends screen since accepting the invitation, so the banner
        // is pressed there.
        first.Click(ScreenLayout.AcceptChallenge.X, ScreenLayout.AcceptChallenge.Y);
        foreach (var game in new[] { first, second })
        {
            Assert.True(game.WaitForLog("Screen viewed: GamePvpBattleMenu", Screen), $"the challenge's battle opened\n{game.LogText}");
        }

        Assert.True(second.WaitForLog("Turn started", Screen), $"the battle is under way\n{second.LogText}");
        second.Click(ScreenLayout.EmoteButton.X, ScreenLayout.EmoteButton.Y);
        Thread.Sleep(400);
        second.Click(ScreenLayout.FirstEmote.X, ScreenLayout.FirstEmote.Y);
        // Read from the first window's log although the second pressed the emote, so it passes
        // only if the emote crossed between the games.
        Assert.True(first.WaitForLog("Emote received: Good game", Screen), $"the emote came through the match\n{first.LogText}");
        Thread.Sleep(300);
        first.Screenshot().KeepAs("battle-emote-received");
        first.Click(ScreenLayout.OpponentPortrait.X, ScreenLayout.OpponentPortrait.Y);
        Assert.True(first.WaitForLog("Player card shown: Wren", Screen), $"the opponent's card was read\n{first.LogText}");
        Thread.Sleep(400);
        first.Screenshot().KeepAs("battle-opponent-card");
        first.Click(270, 900);

        OnlineWindowTests.PlayUntilResults(first, second);
        foreach (var game in new[] { first, second })
        {
            Thread.Sleep(1000);
            StoryDriver.DismissDialogues(game);
            game.Click(ScreenLayout.Rematch.X, ScreenLayout.Rematch.Y);
            Assert.True(game.WaitForLog("Rematch asked", Screen), $"Rematch was pressed\n{game.LogText}");
            // Only on this pass has one player asked and the other not, so the waiting state must
            // be pictured before the loop goes on.
            if (game == first)
            {
                Thread.Sleep(300);
                first.Screenshot().KeepAs("results-rematch-waiting");
            }
        }

        // The rematch needs both requests, so this is a loop of its own: waiting inside the one
        // above would use up the 40 s on the first game before the second had asked.
        foreach (var game in new[] { first, second })
        {
            Assert.True(game.WaitForLog("Rematch ready", Screen), $"both asked: the rematch is on\n{game.LogText}");
            // The challenge's battle has already logged this line once, so a plain wait would
            // succeed at once; a count of 2 needs the rematch's own battle.
            Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: GamePvpBattleMenu", 2, Screen), $"the rematch's battle opened\n{game.LogText}");
        }

        Thread.Sleep(1500);
        first.Screenshot().KeepAs("rematch-battle");
    }

    /// <summary>
    /// Takes exactly nine capitals, digits or spaces, e.g. "ABCD 2345" as eight characters and a
    /// space; anything shorter does not match and leaves the group empty.
    /// </summary>
    [GeneratedRegex(@"Friend code shown: (?<code>[A-Z0-9 ]{9})")]
    private static partial Regex CodeShown();
}
