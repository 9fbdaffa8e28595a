/*
 * Plays one winning run on a temporary data folder, then reopens the game on that folder twenty
 * times, killing it at a varying moment each time. After each kill the test reads the backend's
 * SQLite database and the local JSON files directly, without the game running. Coins and
 * experience found after one kill become the minimum for the next, so a loss at any step shows up
 * in that step. The log of each new run is also searched for signs that the previous state was not
 * found.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Quillrush.Desktop.Tests;

/// <summary>
/// The game killed outright (SIGKILL) again and again on one data folder, while it saves during a battle and
/// on the results screen: every restart finds the same player with a readable profile, progress and inventory.
/// </summary>
public sealed class KillWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private const int Kills = 20;
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    // Any of these in a restarted run means the player lost something to the kill.
    private static readonly string[] LossSigns =
    [
        "Could not find user", "Creating new inventory", "signing up anew", "Signed in anonymously",
        "damaged", "Quillrush stopped",
    ];

    [Fact]
    public void Twenty_kills_during_saves_in_battle_and_on_the_results_screen_lose_no_record()
    {
        var folder = Directory.CreateTempSubdirectory("quillrush-kill-test-").FullName;
        // A fixed seed makes the sequence of pauses the same on each test run, though the exact
        // point a kill hits still depends on the machine's speed.
        var pause = new Random(12);
        try
        {
            var owner = FirstWinRecorded(folder);
            var earned = Earned(folder, owner);
            for (var kill = 1; kill <= Kills; kill++)
            {
                // Odd kills land in a battle and even ones on the results screen, ten of each. The
                // kill number also seeds the battle, so each battle run gets a different seed.
                var inBattle = kill % 2 == 1;
                using var game = GameWindow.Reopen(display, folder, inBattle
                    ? ["--battle", "1", "1", "--seed", kill.ToString(System.Globalization.CultureInfo.InvariantCulture)]
                    : ["--screen", "results-win"]);
                // The folder has to outlive this window, because the checks below and the next run
                // both use it; the finally block deletes it at the end.
                game.KeepDataFolder = true;
                var screen = inBattle ? "Screen viewed: GameBattleMenu" : "Screen viewed: GameResultsMenu";
                Assert.True(ReachScreen(game, screen), $"run {kill} reached {screen}\n{game.LogText}");
                // Checked before the kill, because this log describes how the run loaded what the
                // previous run left behind.
                AssertNothingLost(game.LogText, kill);

                // The battle saves as it starts; the results save each reward as its animation lands.
                Thread.Sleep(pause.Next(0, inBattle ? 1500 : 4000));
                game.Kill();
                // The returned amounts replace the old minimum. If kill 2 leaves 40 coins, kill 3
                // must find at least 40, even if the first win had left only 30.
                earned = AssertRecordsKept(folder, owner, kill, earned);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A first run that wins the first story game and closes its results, so there is progress to lose; the player's id.</summary>
    private string FirstWinRecorded(string folder)
    {
        using var game = GameWindow.Reopen(display, folder);
        game.KeepDataFolder = true;
        StoryDriver.PlayTheFirstBattle(game, Screen);
        Assert.True(StoryDriver.CloseTheResults(game, Screen), $"closing the results returned to the map\n{game.LogText}");
        // The win is looked for in the progress file itself, which is polled for up to ten seconds
        // before the game is stopped.
        Assert.True(Eventually(() => ProgressText(folder).Contains("\"isLocalWinner\":true", StringComparison.Ordinal)), $"the first game was won\n{game.LogText}");
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        var owner = Assert.Single(StoredOwners(folder, "DB_Users"));
        // Run 0 checks the untouched state with a minimum of zero, so a failure here points to the
        // setup and not to a kill.
        AssertRecordsKept(folder, owner, 0, (0, 0));
        return owner;
    }

    /// <summary>Waits for the screen, tapping through any dialogue the main menu opens first.</summary>
    private static bool ReachScreen(GameWindow game, string screen)
    {
        var deadline = DateTime.UtcNow + Screen;
        while (!game.LogText.Contains(screen, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            var log = game.LogText;
            // Compares the latest position of each line to tell which screen came last. A dialogue
            // at 900 and a menu at 400 means the dialogue is open and needs a tap. If neither has
            // been logged, both are -1 and the loop only waits.
            if (log.LastIndexOf("Screen viewed: SpeechDialogueWindow", StringComparison.Ordinal) > log.LastIndexOf("Screen viewed: MainMenu", StringComparison.Ordinal))
            {
                StoryDriver.Advance(game);
            }
            else
            {
                Thread.Sleep(200);
            }
        }

        return true;
    }

    private static bool Eventually(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(200);
        }

        return true;
    }

    private static void AssertNothingLost(string log, int run)
    {
        foreach (var sign in LossSigns)
        {
            Assert.False(log.Contains(sign, StringComparison.Ordinal), $"run {run} logged \"{sign}\"\n{log}");
        }
    }

    /// <summary>
    /// The backend still holds one account and its records, coins and experience never went down (a kill may
    /// only cost the reward in flight), the first win is still in the progress and the local copies still read.
    /// </summary>
    private static (int Coins, int Xp) AssertRecordsKept(string folder, string owner, int run, (int Coins, int Xp) before)
    {
        Assert.True(Accounts(folder) == 1, $"after kill {run}: one account");
        foreach (var table in new[] { "DB_Users", "DB_Games", "DB_Inventory" })
        {
            // Requires exactly one owner in the table, and the same one as before: an extra player
            // fails just as a missing one does.
            Assert.True(StoredOwners(folder, table).SequenceEqual([owner]), $"after kill {run}: {table} holds the player's record");
        }

        var earned = Earned(folder, owner);
        Assert.True(earned.Coins >= before.Coins && earned.Xp >= before.Xp, $"after kill {run}: {earned} kept at least {before}");
        Assert.True(ProgressText(folder).Contains("\"isLocalWinner\":true", StringComparison.Ordinal), $"after kill {run}: the first win is still recorded");
        // The stored value is JSON text, so a string keeps its quotes and the expected id is
        // quoted too.
        Assert.True(StoredValue(folder, $"DB_Games/{owner}/userLevelState/userId") == $"\"{owner}\"", $"after kill {run}: the remote progress is the player's");
        var inventory = Path.Combine(folder, "inventory.json");
        // A missing inventory file is accepted, but one that exists must parse: malformed or empty
        // text throws, and a bare JSON null fails the assertion.
        Assert.True(!File.Exists(inventory) || JsonNode.Parse(File.ReadAllText(inventory)) is not null, $"after kill {run}: the local inventory reads");
        return earned;
    }

    /// <summary>
    /// A missing coins or xp node counts as 0, so a lost value fails the comparison with the
    /// previous amounts once those are above zero.
    /// </summary>
    private static (int Coins, int Xp) Earned(string folder, string owner) =>
        (int.Parse(StoredValue(folder, $"DB_Users/{owner}/coins") ?? "0", System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(StoredValue(folder, $"DB_Users/{owner}/xp") ?? "0", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Parsing and writing the JSON again removes any whitespace, so callers can search for
    /// "isLocalWinner":true however the file is laid out. A missing file gives an empty string,
    /// which fails that search.
    /// </summary>
    private static string ProgressText(string folder)
    {
        var file = Path.Combine(folder, "levelmanager.json");
        return File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file))!.ToJsonString() : string.Empty;
    }

    /// <summary>
    /// Returns null when the path has no row and throws if it has more than one.
    /// </summary>
    private static string? StoredValue(string folder, string path) =>
        Query(folder, "SELECT value FROM nodes WHERE path = $path", ("$path", path)).SingleOrDefault();

    /// <summary>
    /// Cuts the player id out of the path. For DB_Users the length is 8, so reading starts at
    /// position 10, just after the slash (SQLite counts from 1), and takes 28 characters. DISTINCT
    /// folds a player's many nodes into one entry.
    /// </summary>
    private static List<string> StoredOwners(string folder, string table) =>
        Query(folder, "SELECT DISTINCT substr(path, length($table) + 2, 28) FROM nodes WHERE path LIKE $table || '/%'",
            ("$table", table));

    private static int Accounts(string folder) => int.Parse(Query(folder, "SELECT count(*) FROM accounts").Single(),
        System.Globalization.CultureInfo.InvariantCulture);

    private static List<string> Query(string folder, string sql, params (string Name, string Value)[] parameters)
    {
        var file = Path.Combine(folder, "backend", "quillrush.db");
        // Read-only mode means a missing database raises an error instead of being created empty.
        // With pooling off, the file is closed on dispose, so no handle lingers when the game
        // reopens it or the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        }

        return rows;
    }
}
