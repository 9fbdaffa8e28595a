/*
 * Plays the daily board in the game's window against a backend that each test starts on its own
 * empty data folder. The backend has to run first, because SignIn writes its address into the
 * window's settings and then takes a new player to the main menu. PlayTheRound finds two words,
 * the test ends the round, and RoundEnded reads the score from the log. The expected leader rows
 * are built from that score, so the tests hold whatever the day's letters are worth.
 */
using System.Text.RegularExpressions;
using Quillrush.Server;

namespace Quillrush.Desktop.Tests;

/// <summary>The daily board from the main menu, in the real window with real input, against a real backend.</summary>
public sealed partial class DailyBoardWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    [Fact]
    public async Task A_player_plays_today_s_board_by_drag_and_by_keys_and_sees_the_results_and_the_day_s_leaders()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-daily-test-").FullName;
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        // Declared after the backend and so disposed before it: the window closes while its server
        // is still running.
        using var game = SignIn(backend);
        var (dragged, typed) = PlayTheRound(game, "daily-board");
        game.Click(ScreenLayout.DailyEnd.X, ScreenLayout.DailyEnd.Y);
        // The words are logged in the order they were found: STONE dragged and then LAMP typed
        // would read "words STONE,LAMP, missed".
        Assert.True(game.WaitForLog($"words {dragged},{typed}, missed", Screen), $"the round ended with both words\n{game.LogText}");
        // Read only after the wait above, since a pattern without a match gives an empty group and
        // no exception.
        var score = RoundEnded().Match(game.LogText).Groups["score"].Value;
        // Semicolons part the rows, and the bar parts the top list from the player's neighbours.
        // On a fresh backend the player's score is the only one, so the same row stands in both.
        Assert.True(game.WaitForLog($"Daily leaders shown: Top 20;1. Wren  {score} | You are #1;1. Wren  {score}", Screen),
            $"the score reached the day's board and the player leads it\n{game.LogText}");
        game.Click(ScreenLayout.DailyShare.X, ScreenLayout.DailyShare.Y);
        Thread.Sleep(500);
        game.Screenshot().KeepAs("daily-results");

        // One try a day: the board opened again shows the day's results, not a new round.
        game.Click(ScreenLayout.DailyClose.X, ScreenLayout.DailyClose.Y);
        Thread.Sleep(800);
        game.Screenshot().KeepAs("daily-streak");
        // Counted before the board is reopened, to be compared once the results are back.
        var ended = StoryDriver.Count(game.LogText, "Daily round ended");
        game.Click(ScreenLayout.Daily.X, ScreenLayout.Daily.Y);
        // The end of the round already logged the leaders once, so the second showing is the one
        // to wait for.
        Assert.True(StoryDriver.WaitForCount(game, "Daily leaders shown", 2, Screen), $"the day's results and leaders again\n{game.LogText}");
        Assert.Equal(ended, StoryDriver.Count(game.LogText, "Daily round ended"));
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task A_player_with_a_friend_who_played_today_sees_the_friend_s_row_under_the_neighbours()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-daily-friends-test-").FullName;
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        var friend = await LoopbackFriend.JoinAsync(backend.BaseAddress, "Juniper");
        // The friend plays through the backend without a window, and before the player does. The
        // score is low because the rows expected at the end put the player first and the friend
        // second.
        await friend.SubmitDailyAsync(score: 3, words: 1);
        using var game = SignIn(backend);
        // SignIn waits for the game server only; the friends service reports on its own line and
        // must be up before its screen is used.
        Assert.True(game.WaitForLog("Friends ready", Screen), $"the friends service started\n{game.LogText}");

        // The window invites by the friend's code; the friend accepts by adding back.
        game.Click(ScreenLayout.Friends.X, ScreenLayout.Friends.Y);
        Assert.True(game.WaitForScreen("FriendsMenu", Screen), $"the friends screen opened\n{game.LogText}");
        // The click puts the keyboard on the field, so the code typed next lands there.
        game.Click(ScreenLayout.FriendCodeField.X, ScreenLayout.FriendCodeField.Y);
        game.Type((await friend.FriendCodeAsync()).ToLowerInvariant());
        game.Click(ScreenLayout.AddByCode.X, ScreenLayout.AddByCode.Y);
        Assert.True(game.WaitForLog($"Friends: Invitation sent to {friend.Name}.", Screen), $"the invitation went\n{game.LogText}");
        // The acceptance happens outside the window, so the friends screen is left and opened
        // again to list the new state.
        await friend.AcceptInvitationsAsync();
        BackToTheMenu(game);
        // Opening the screen the first time may have logged this line too, so the count is taken
        // just before the second opening.
        var shown = StoryDriver.Count(game.LogText, "Friends shown: ");
        game.Click(ScreenLayout.Friends.X, ScreenLayout.Friends.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Friends shown: ", shown + 1, Screen), $"the friends were listed again\n{game.LogText}");
        Assert.Contains($"Friends shown: {friend.Name}:Mutual", game.LogText);
        BackToTheMenu(game);

        // Nothing is kept and the words are not needed: this test checks only the score and the
        // rows.
        PlayTheRound(game, null);
        game.Click(ScreenLayout.DailyEnd.X, ScreenLayout.DailyEnd.Y);
        Assert.True(game.WaitForLog("Daily round ended", Screen), $"the round ended\n{game.LogText}");
        var score = RoundEnded().Match(game.LogText).Groups["score"].Value;
        // With a score of 9 the rows are the player at 1 with 9 and the friend at 2 with 3, then
        // an empty row, the Friends heading and the friend again. The friend keeps number 2 there,
        // where a ranking among friends alone would give 1.
        Assert.True(game.WaitForLog($"You are #1;1. Wren  {score};2. {friend.Name}  3;;Friends;2. {friend.Name}  3", Screen),
            $"the friend's record is under the neighbours, by its rank on the day\n{game.LogText}");
        Thread.Sleep(500);
        game.Screenshot().KeepAs("daily-results-friends");
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// Returns a window on the main menu with the introduction read and the new account signed in.
    /// The caller owns the window and must dispose it.
    /// </summary>
    private GameWindow SignIn(BackendHost backend)
    {
        // With two dollar signs, single braces are plain JSON and only the double ones insert a
        // value.
        var game = GameWindow.WithSettings(display, $$"""{"backendUrl":"{{backend.BaseAddress}}"}""");
        Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}");
        game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
        Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened\n{game.LogText}");
        StoryDriver.ReadTheIntroduction(game);
        Assert.True(game.WaitForLog("New user: True", Screen), $"signed in to the game server\n{game.LogText}");
        return game;
    }

    private static void BackToTheMenu(GameWindow game)
    {
        // The menu has been shown before, so its line is already in the log; with one view counted
        // here, the wait needs a second.
        var menus = StoryDriver.Count(game.LogText, "Screen viewed: MainMenu");
        game.Click(ScreenLayout.FriendsBack.X, ScreenLayout.FriendsBack.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: MainMenu", menus + 1, Screen), $"back on the main menu\n{game.LogText}");
    }

    /// <summary>Opens Daily from the main menu and finds one word by drag and one by keys; the board is kept under the name given.</summary>
    private static (string Dragged, string Typed) PlayTheRound(GameWindow game, string? keepAs)
    {
        // Taken before Daily is clicked, so that a board logged earlier is not mistaken for this
        // one.
        var boards = StoryDriver.Count(game.LogText, "Board: ");
        game.Click(ScreenLayout.Daily.X, ScreenLayout.Daily.Y);
        Assert.True(game.WaitForScreen("DailyBoardMenu", Screen), $"Daily opened the daily board\n{game.LogText}");
        Assert.True(StoryDriver.WaitForCount(game, "Board: ", boards + 1, Screen), $"the day's letters were shown\n{game.LogText}");

        var found = new HashSet<string>(StringComparer.Ordinal);
        // FindWord skips the words in the set and gives null when none is left; the round needs
        // two, so null stops the test at once.
        var (dragged, from, to) = OnlineDriver.FindWord(game.LogText, found, ScreenLayout.DailyBoardCell) ?? throw new InvalidOperationException("no word on the board");
        game.Drag(from.X, from.Y, to.X - from.X, to.Y - from.Y, steps: 12);
        Assert.True(game.WaitForLog($"Daily word \"{dragged}\" Found", Screen), $"the dragged word was found\n{game.LogText}");
        // Without this the next search could return the dragged word again instead of a second
        // one.
        found.Add(dragged);
        var typed = OnlineDriver.FindWord(game.LogText, found, ScreenLayout.DailyBoardCell)?.Word ?? throw new InvalidOperationException("no second word");
        game.Type(typed.ToLowerInvariant());
        game.Key("Return");
        Assert.True(game.WaitForLog($"Daily word \"{typed}\" Found", Screen), $"the typed word was found\n{game.LogText}");
        // The tiles of a word fade back in after it is sent.
        Thread.Sleep(600);
        if (keepAs != null)
        {
            game.Screenshot().KeepAs(keepAs);
        }

        return (dragged, typed);
    }

    /// <summary>
    /// Skips one unbroken run of characters after the colon and captures the digits that follow
    /// "score".
    /// </summary>
    [GeneratedRegex(@"Daily round ended: \S+ score (?<score>\d+)")]
    private static partial Regex RoundEnded();
}
