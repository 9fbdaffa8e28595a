/*
 * Drives pairs of real game windows through online battles and judges them mostly by the text each
 * window logs. Every test goes through MeetOnline, directly or by way of InBattle, which leaves
 * two newly created players in the same battle; the tests that finish it then hand both windows to
 * PlayUntilResults. The first two tests use a BackendHost whose services can be read from the
 * test, while the server-loss tests use a StandaloneServer that can be killed. Log lines are thus
 * the contract here: rewording one in the game breaks the waits and the parsing in LastBoard and
 * ServerUserId.
 */
using Quillrush.Protocol;
using Quillrush.Server;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Desktop.Tests;

/// <summary>Two players on one machine, each in a game window with its own data folder, meet on one backend and fight one online battle.</summary>
public sealed class OnlineWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly (int X, int Y) Choose = ScreenLayout.ChooseHero;
    private static readonly (int X, int Y) Online = ScreenLayout.Online;
    /// <summary>
    /// Upper limit for one wait on one window, not for a whole test; several such waits follow each
    /// other in MeetOnline alone.
    /// </summary>
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);
    /// <summary>
    /// Limit for one call of PlayUntilResults, counted from the moment that call starts, so time
    /// spent on matching or rejoining is not charged to it.
    /// </summary>
    private static readonly TimeSpan WholeBattle = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task Two_windows_are_matched_fight_one_battle_to_its_end_and_the_server_moves_their_ratings()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-online-test-").FullName;
        // Declared before the windows because usings are disposed in reverse order: both games
        // close first, then the second display, and the backend they talk to goes last.
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        // In a raw string opened with two dollar signs a single brace is plain JSON and only a
        // doubled brace inserts a value. Both windows get this same text, which is what puts them
        // on one backend.
        var settings = $$"""{"backendUrl":"{{backend.BaseAddress}}"}""";
        // One machine, two screens: each window has its own display, so each gets its own pointer.
        using var secondDisplay = new XvfbDisplay();
        using var first = GameWindow.WithSettings(display, settings);
        using var second = GameWindow.WithSettings(secondDisplay, settings);
        // The callback runs after the first player has begun to search and before the second
        // clicks, so no opponent can be found while the matchmaking screen is checked and
        // photographed.
        MeetOnline(first, second, whileSearching: () =>
        {
            Assert.True(first.WaitForScreen("MatchMakeMenu", Screen), $"matchmaking was drawn\n{first.LogText}");
            Keep(first.Screenshot(), "matchmaking.png");
        });

        CastFirstCard(first, second);
        PlayUntilResults(first, second);

        foreach (var game in new[] { first, second })
        {
            Assert.Contains("Battle ended:", game.LogText, StringComparison.Ordinal);
        }

        // PlayUntilResults returns on the log line that the results were viewed; this waits for
        // the screens themselves, so that the screenshots show them.
        Assert.True(first.WaitForScreen("GameResultsMenu", Screen) && second.WaitForScreen("GameResultsMenu", Screen), "both results were drawn");

        // The rating change and the server's coins come in after the verdict.
        Thread.Sleep(2500);
        Keep(first.Screenshot(), "results-first.png");
        Keep(second.Screenshot(), "results-second.png");
        // Only the first log is searched for a win; without one, the second window is taken as the
        // winner. The check on the loser's log then confirms the split: had both logged a win, the
        // second would be the loser here and its log would lack the "lost" line.
        var won = first.LogText.Contains("Battle ended: won", StringComparison.Ordinal) ? first : second;
        var lost = won == first ? second : first;
        Assert.Contains("Battle ended: lost", lost.LogText, StringComparison.Ordinal);
        // The rating comes from the backend's own account service, so the check does not depend on
        // what either window displays.
        var accounts = backend.Services.GetService(typeof(GameAccounts)) as GameAccounts;
        // Both comparisons are strict, so a rating still at exactly 1000 fails for winner and
        // loser alike. Only the direction of the change is tested, not its size.
        Assert.True(accounts!.Rating(ServerUserId(won)) > 1000, "the winner's rating rose on the server");
        Assert.True(accounts.Rating(ServerUserId(lost)) < 1000, "the loser's rating fell on the server");
    }

    [Fact]
    public async Task A_player_whose_game_is_killed_mid_battle_starts_it_again_and_is_back_in_the_same_battle()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-online-rejoin-test-").FullName;
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(root, "backend") });
        var settings = $$"""{"backendUrl":"{{backend.BaseAddress}}"}""";
        using var secondDisplay = new XvfbDisplay();
        using var first = GameWindow.WithSettings(display, settings);
        // Not a using declaration, because the finally block has to clear KeepDataFolder before it
        // disposes the window.
        var second = GameWindow.WithSettings(secondDisplay, settings);
        // Set before the kill: the reopened game runs on this same folder, and what it knows about
        // its player and battle has to survive there.
        second.KeepDataFolder = true;
        try
        {
            MeetOnline(first, second);
            Assert.True(second.WaitForLog("Turn started", Screen), $"the battle is under way\n{second.LogText}");
            // Read before the kill and compared after the rejoin. Neither window traces a word in
            // between, so the letters must be identical.
            var board = LastBoard(second.LogText);

            second.Kill();
            using var again = GameWindow.Reopen(secondDisplay, second.DataFolder);
            Assert.True(again.WaitForLog("Rejoining the online battle", Screen), $"the restarted game went back to its battle\n{again.LogText}\n{again.Output}");
            Assert.True(again.WaitForLog("Rejoined the match", Screen), $"the server took the player back\n{again.LogText}");
            Assert.True(again.WaitForScreen("GamePvpBattleMenu", Screen), $"the online battle is on screen again\n{again.LogText}");
            Assert.Equal(board, LastBoard(again.LogText));
            Thread.Sleep(500);
            Keep(again.Screenshot(), "rejoined.png");

            // Both go on to the end of the same battle: one wins, the other loses, and neither was counted as gone.
            PlayUntilResults(first, again);
            var won = first.LogText.Contains("Battle ended: won", StringComparison.Ordinal) ? first : again;
            Assert.Contains("Battle ended: lost", (won == first ? again : first).LogText, StringComparison.Ordinal);
            Assert.DoesNotContain("Failed to rejoin match", again.LogText, StringComparison.Ordinal);
        }
        finally
        {
            // The reopened window belongs to the try block and is closed by now, so nothing still
            // runs in the folder when the flag is cleared and the first window is disposed.
            second.KeepDataFolder = false;
            second.Dispose();
        }
    }

    [Fact]
    public async Task Both_windows_go_on_with_the_same_battle_after_the_standalone_server_is_killed_and_started_again()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-online-server-kill-test-").FullName;
        var serverData = Path.Combine(root, "server");
        // Chosen once and used for both starts. The windows hold the server's address in their
        // settings, so the restarted server must listen on the same port, and it needs the same
        // data folder to know the battle.
        var port = StandaloneServer.FreePort();
        // Reassigned after the kill, which a using variable does not allow; the finally block
        // disposes whichever server is current.
        var server = await StandaloneServer.StartAsync(serverData, port);
        try
        {
            var (first, second, secondDisplay) = InBattle(server);
            // Variables from a deconstruction cannot be declared with using, so these three
            // aliases take over the disposal of what InBattle handed out.
            using var firstWindow = first;
            using var secondWindow = second;
            using var otherDisplay = secondDisplay;
            var board = LastBoard(first.LogText);
            Assert.Equal(board, LastBoard(second.LogText));

            // Killed outright; both games notice on their own and say they are reconnecting.
            await server.KillAsync();
            server.Dispose();
            foreach (var game in new[] { first, second })
            {
                // Both games must have noticed the loss before the server returns; otherwise the
                // rejoin expected below might not be the one under test.
                Assert.True(game.WaitForLog("Socket has been closed", Screen), $"the game saw its connection drop\n{game.LogText}");
            }

            // This pause comes out of the 10 s after which a game gives up a lost server, as the
            // next test checks, so lengthening it can turn the rejoin into a cancelled battle.
            Thread.Sleep(1500);
            Keep(first.Screenshot(), "server-down-first.png");
            server = await StandaloneServer.StartAsync(serverData, port);
            foreach (var game in new[] { first, second })
            {
                Assert.True(game.WaitForLog("Rejoined the match after a lost connection", Screen), $"the game got back in by itself\n{game.LogText}");
            }

            Thread.Sleep(1500);
            Keep(first.Screenshot(), "server-back-first.png");
            Keep(second.Screenshot(), "server-back-second.png");
            Assert.Equal(board, LastBoard(first.LogText));

            // The same battle goes on to its end: one wins, the other loses.
            PlayUntilResults(first, second);
            var won = first.LogText.Contains("Battle ended: won", StringComparison.Ordinal) ? first : second;
            Assert.Contains("Battle ended: lost", (won == first ? second : first).LogText, StringComparison.Ordinal);
            foreach (var game in new[] { first, second })
            {
                // This is the reason the next test waits for; its absence shows that the battle
                // was resumed and not cancelled along the way.
                Assert.DoesNotContain(MatchCancellations.LostWithServer, game.LogText, StringComparison.Ordinal);
            }
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public async Task Both_windows_say_the_battle_was_lost_with_the_server_and_go_back_to_the_menu_when_it_stays_down()
    {
        var root = Directory.CreateTempSubdirectory("quillrush-online-server-lost-test-").FullName;
        using var server = await StandaloneServer.StartAsync(Path.Combine(root, "server"));
        var (first, second, secondDisplay) = InBattle(server);
        using var firstWindow = first;
        using var secondWindow = second;
        using var otherDisplay = secondDisplay;

        await server.KillAsync();
        foreach (var game in new[] { first, second })
        {
            // Allows 2 s beyond the 10 s named in the message, for the log line to arrive.
            Assert.True(game.WaitForLog("Battle cancelled: " + MatchCancellations.LostWithServer, TimeSpan.FromSeconds(12)),
                $"the game gave the battle up within 10 s\n{game.LogText}");
            // The main menu was already drawn once before the battle, so the search starts at the
            // cancellation. With an earlier menu frame at 1200 and the cancellation at 9000, only
            // a frame logged after 9000 counts; until one appears IndexOf gives -1 and the wait
            // goes on.
            var cancelledAt = game.LogText.IndexOf("Battle cancelled", StringComparison.Ordinal);
            Assert.True(SpinWait.SpinUntil(() => game.LogText.IndexOf("Frame drawn: MainMenu", cancelledAt, StringComparison.Ordinal) > 0, Screen),
                $"the main menu is back\n{game.LogText}");
        }

        Thread.Sleep(800);
        Keep(first.Screenshot(), "server-lost-first.png");
        Keep(second.Screenshot(), "server-lost-second.png");
        foreach (var game in new[] { first, second })
        {
            Assert.DoesNotContain("Screen viewed: GameResultsMenu", game.LogText, StringComparison.Ordinal);
        }
    }

    /// <summary>Two new players' windows (the second on a display of its own) on this server, in an online battle under way.</summary>
    private (GameWindow First, GameWindow Second, XvfbDisplay SecondDisplay) InBattle(StandaloneServer server)
    {
        var settings = $$"""{"backendUrl":"{{server.Address}}"}""";
        var secondDisplay = new XvfbDisplay();
        var first = GameWindow.WithSettings(display, settings);
        var second = GameWindow.WithSettings(secondDisplay, settings);
        MeetOnline(first, second);
        foreach (var game in new[] { first, second })
        {
            // An opened battle screen is not enough: a caller reads the board from the log or
            // kills the server as soon as this method returns.
            Assert.True(game.WaitForLog("Turn started", Screen), $"the battle is under way\n{game.LogText}");
        }

        // The caller now owns both windows and the display and has to dispose them.
        return (first, second, secondDisplay);
    }

    /// <summary>Both new players pick a hero and sign in; the first searches, then the second, and both open the online battle.</summary>
    internal static void MeetOnline(GameWindow first, GameWindow second, Action? whileSearching = null)
    {
        foreach (var game in new[] { first, second })
        {
            Assert.True(game.WaitForScreen("CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}\n{game.Output}");
            game.Click(Choose.X, Choose.Y);
            Assert.True(game.WaitForLog("Screen viewed: MainMenu", Screen), $"the main menu opened\n{game.LogText}");
            StoryDriver.ReadTheIntroduction(game);
            // Requires True, so each window must start on a data folder without a player.
            // ServerUserId later reads the user's id from this same line.
            Assert.True(game.WaitForLog("New user: True", Screen), $"signed in to the game server\n{game.LogText}");
        }

        first.Click(Online.X, Online.Y);
        Assert.True(first.WaitForLog("Screen viewed: MatchMakeMenu", Screen), $"matchmaking opened\n{first.LogText}");
        // Fixes the order of arrival: the second player clicks only once the first is known to be
        // in the pool.
        Assert.True(first.WaitForLog("Querying matchmaking pool", Screen), $"the first player searches\n{first.LogText}");
        whileSearching?.Invoke();
        second.Click(Online.X, Online.Y);
        foreach (var game in new[] { first, second })
        {
            Assert.True(game.WaitForLog("Screen viewed: GamePvpBattleMenu", Screen), $"the online battle opened\n{game.LogText}");
        }
    }

    private static string LastBoard(string log)
    {
        // Takes the newest board, as the log holds earlier ones too. The label is 7 characters
        // long, so with a match at 100 and the line's end at 123 the result is characters 107 to
        // 122, trimmed.
        var at = log.LastIndexOf("Board: ", StringComparison.Ordinal);
        Assert.True(at >= 0, "a board was shown");
        return log[(at + 7)..log.IndexOf('\n', at)].Trim();
    }

    /// <summary>Whoever holds the turn traces the longest word left on the board, until both show their results.</summary>
    internal static void PlayUntilResults(GameWindow first, GameWindow second)
    {
        // One set for both windows, since they play the same board: a word tried by one player is
        // not offered to the other.
        var traced = new HashSet<string>(StringComparer.Ordinal);
        var deadline = DateTime.UtcNow + WholeBattle;
        var shot = false;
        while (!(first.LogText.Contains("Screen viewed: GameResultsMenu", StringComparison.Ordinal)
            && second.LogText.Contains("Screen viewed: GameResultsMenu", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the battle ended within {WholeBattle}\n{first.LogText}\n----\n{second.LogText}");
            // Null when neither log shows a local turn, for instance while the turn is passing
            // from one player to the other.
            var game = BattleDriver.IsLocalTurn(first.LogText) ? first : BattleDriver.IsLocalTurn(second.LogText) ? second : null;
            // Three cases lead to a short wait and a fresh look at the logs: nobody holds the
            // turn, this game has logged its verdict but the results are not up in both windows,
            // or no untried word was found.
            if (game == null || game.LogText.Contains("Battle ended:", StringComparison.Ordinal) || OnlineDriver.FindWord(game.LogText, traced) is not { } found)
            {
                Thread.Sleep(200);
                continue;
            }

            // Recorded before the drag, so a word that is refused is not tried again and cannot
            // stall the loop.
            traced.Add(found.Word);
            // Drag takes a start and a distance: from (100, 200) to (180, 200) it is given 80 and
            // 0.
            game.Drag(found.From.X, found.From.Y, found.To.X - found.From.X, found.To.Y - found.From.Y, steps: 12);
            // The outcome is not checked. If nothing is logged within 5 s, the next pass looks
            // again at whose turn it is, and the deadline still bounds the whole battle.
            game.WaitForLog($"Word \"{found.Word}\" ", TimeSpan.FromSeconds(5));
            // Once the pair of pictures is taken, the flag skips this second wait, which would
            // otherwise add up to 3 s to a turn whose word never logs "did".
            if (!shot && game.WaitForLog($"Word \"{found.Word}\" did", TimeSpan.FromSeconds(3)))
            {
                shot = true;
                Thread.Sleep(200);
                Keep(first.Screenshot(), "battle-first.png");
                Keep(second.Screenshot(), "battle-second.png");
            }
        }
    }

    /// <summary>Spells may be cast in either turn: the first player casts their card (a new player's shuffle) as the battle opens.</summary>
    private static void CastFirstCard(GameWindow caster, GameWindow opponent)
    {
        Assert.True(caster.WaitForLog("Round 1:", Screen), $"the first round began\n{caster.LogText}");
        var slot = ScreenLayout.FirstCardSlot;
        caster.Click(slot.X, slot.Y);
        // The same spell is logged as local by the caster and as opponent on the other side, so
        // the two waits together show that the cast travelled through the server.
        Assert.True(caster.WaitForLog("Spell POWERUP_BOARD_SHUFFLE started (local)", TimeSpan.FromSeconds(5)), $"the server accepted the cast\n{caster.LogText}");
        Assert.True(opponent.WaitForLog("Spell POWERUP_BOARD_SHUFFLE started (opponent)", TimeSpan.FromSeconds(5)),
            $"the opponent saw the spell\n{opponent.LogText}");
        Thread.Sleep(300);
        Keep(caster.Screenshot(), "spell-caster.png");
        Keep(opponent.Screenshot(), "spell-opponent.png");
    }

    /// <summary>Screenshots outlive the data folders, for looking at after the run.</summary>
    private static void Keep(Screenshot shot, string name) => shot.KeepAs(Path.GetFileNameWithoutExtension(name), Path.Combine(Path.GetTempPath(), "quillrush-online-shots"));

    private static string ServerUserId(GameWindow game)
    {
        // MeetOnline has already waited for this line; without it First throws.
        var line = game.LogText.Split('\n').First(l => l.Contains("New user: True", StringComparison.Ordinal));
        // Skips the 9 characters of "New user:" and takes what stands between the next "user " and
        // the following space. In a line shaped like "New user: True, user 42 ready" the search
        // starts at 9, finds "user " at 16, and the slice from 21 to 23 is "42".
        var start = line.IndexOf("user ", line.IndexOf("New user", StringComparison.Ordinal) + 9, StringComparison.Ordinal) + 5;
        return line[start..line.IndexOf(' ', start)];
    }
}
