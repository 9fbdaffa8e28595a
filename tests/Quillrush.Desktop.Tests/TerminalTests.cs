/*
 * Runs the built game as a child process with command-line arguments and checks its exit code,
 * standard output and standard error. Game starts each run through Tools.Capture, which waits for
 * the process to end and returns all three. The tests hold the command line to a contract: 0 for
 * success with the result on standard output, 2 for bad arguments or unusable paths, and 1 when
 * the data folder is already in use. Tests that need files make a temporary folder and delete it
 * in a finally block.
 */
using System.Text.Json;

namespace Quillrush.Desktop.Tests;

/// <summary>The built game run from a terminal as players and level designers run it, with no window.</summary>
public sealed class TerminalTests
{
    /// <summary>
    /// A limit for one whole run; when it passes, Tools.Capture kills the process and throws
    /// instead of returning a result.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Runs the game's dll from the test's own output folder with dotnet. The empty dictionary adds
    /// no variables, so the child inherits the test's environment.
    /// </summary>
    private static ToolRun Game(params string[] args) =>
        Tools.Capture("dotnet", new Dictionary<string, string>(), Timeout, [Path.Combine(AppContext.BaseDirectory, "Quillrush.Desktop.dll"), .. args]);

    [Fact]
    public void Simulate_prints_one_json_object_for_the_packaged_story()
    {
        var run = Game("--simulate", "1", "2", "--battles", "20", "--player-skill", "0.5", "--json");

        Assert.Equal(0, run.ExitCode);
        // JsonDocument.Parse rejects text after the first value, so this line also proves that
        // nothing but one JSON object was printed.
        var json = JsonDocument.Parse(run.Output).RootElement;
        Assert.Equal((1, 2, 20), (json.GetProperty("level").GetInt32(), json.GetProperty("game").GetInt32(), json.GetProperty("battles").GetInt32()));
        Assert.Equal(0.5, json.GetProperty("playerSkill").GetDouble());
        Assert.InRange(json.GetProperty("playerWinRate").GetDouble(), 0, 1);
        Assert.InRange(json.GetProperty("averageRounds").GetDouble(), 1, 10);
        Assert.True(json.GetProperty("averageDamage").GetProperty("player").GetDouble() > 0);
        Assert.True(json.GetProperty("averageDamage").GetProperty("opponent").GetDouble() > 0);
    }

    [Fact]
    public void Simulate_story_prints_one_json_object_with_every_game_of_the_story()
    {
        var run = Game("--simulate-story", "--player-skill", "0.8", "--runs", "2", "--json");

        Assert.Equal(0, run.ExitCode);
        var json = JsonDocument.Parse(run.Output).RootElement;
        var games = json.GetProperty("games").EnumerateArray().ToList();
        Assert.Equal(24, games.Count);
        // The lower bound is just above zero: a game of the story that the simulated player never
        // wins fails here.
        Assert.All(games, g => Assert.InRange(g.GetProperty("winRate").GetDouble(), 0.001, 1));
        Assert.Equal(1, json.GetProperty("finishedShare").GetDouble());
        Assert.Equal(4, json.GetProperty("levelEndHeroLevels").GetArrayLength());
    }

    [Fact]
    public void A_data_folder_before_the_mode_still_simulates_and_a_redirected_run_prints_nothing_else()
    {
        var data = Directory.CreateTempSubdirectory("quillrush-simulate-test-");
        try
        {
            // The folder option stands ahead of --simulate here, so the mode has to be recognised
            // even when it is not the first argument.
            var run = Game("--data-dir", data.FullName, "--simulate", "1", "1", "--battles", "5", "--json");

            Assert.Equal(0, run.ExitCode);
            Assert.Equal(5, JsonDocument.Parse(run.Output).RootElement.GetProperty("battles").GetInt32());
            Assert.Equal(string.Empty, run.Errors);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = Game("--help");

        Assert.Equal(0, run.ExitCode);
        string[] options =
        [
            "--data-dir <DIR>", "--window <WxH>", "--battle <LEVEL GAME>", "--seed <N>", "--screen <NAME>", "--gallery", "--reveal-words <FILE>",
            "--simulate <LEVEL GAME>", "--battles <N>", "--player-skill <S>", "--hero <AVATAR>", "--boost <H,A,D>", "--json", "--help", "--version",
            "--simulate-story", "--runs <N>", "--grant <XP,COINS,GEMS>",
        ];
        Assert.All(options, option => Assert.Contains(option, run.Output, StringComparison.Ordinal));
    }

    [Fact]
    public void Version_prints_the_version_the_build_stamped()
    {
        var run = Game("--version");

        // Compared as a pair so that a failure shows exit code and text together; Trim drops the
        // line end after the version.
        Assert.Equal((0, GameVersion.Text), (run.ExitCode, run.Output.Trim()));
    }

    /// <summary>
    /// xUnit gathers the strings of a row into args, so each row is one complete command line.
    /// </summary>
    [Theory]
    [InlineData("--fast")]
    [InlineData("--data-dir", "d", "--simulate", "1", "1")]
    public void A_bad_command_line_exits_2_with_a_message_and_opens_nothing(params string[] args)
    {
        var run = Game(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(string.Empty, run.Output);
        Assert.Contains("See --help", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// In each row the first three strings are the option, its path and the expected message;
    /// anything after them goes into mode and is placed ahead of the option. The chart row
    /// therefore runs as --simulate-story --runs 50 --chart with its path.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "{file}", "--data-dir {file}: is a file, not a folder")]
    [InlineData("--data-dir", "{file}/sub", "--data-dir {file}/sub: cannot be written")]
    [InlineData("--frame-log", "{file}/frames.csv", "--frame-log {file}/frames.csv: its folder is a file, not a folder")]
    [InlineData("--frame-log", "{folder}", "--frame-log {folder}: is a folder, not a file")]
    [InlineData("--chart", "/proc/quillrush/chart.png", "--chart /proc/quillrush/chart.png: its folder cannot be written", "--simulate-story", "--runs", "50")]
    [InlineData("--reveal-words", "{file}/words.txt", "--reveal-words {file}/words.txt: its folder is a file, not a folder")]
    public void A_path_that_cannot_be_written_is_one_line_and_exit_2_before_any_work(string option, string path, string message, params string[] mode)
    {
        var folder = Directory.CreateTempSubdirectory("quillrush-paths-test-");
        try
        {
            var file = Path.Combine(folder.FullName, "plain-file");
            // An ordinary file used where a folder is needed: a path such as plain-file/sub cannot
            // be created below it, whatever rights the user has.
            File.WriteAllText(file, "not a folder");
            // Puts the real temporary paths into both the argument and the expected message, as
            // attribute values must be constants and cannot hold them.
            string Fill(string text) => text.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", folder.FullName, StringComparison.Ordinal);

            var run = Game([.. mode, option, Fill(path)]);

            Assert.Equal(2, run.ExitCode);
            // Empty output shows that the path was refused before the mode printed any result.
            Assert.Equal(string.Empty, run.Output);
            // Assert.Single fails on zero lines as well as on two, so a stack trace after the
            // message would be caught. Only the start is compared, which leaves room for further
            // detail on the same line.
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(Fill(message), line, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_the_first_is_running_and_exits()
    {
        var data = Directory.CreateTempSubdirectory("quillrush-lock-test-");
        try
        {
            // The lock the first game would hold: the operating system's, on the folder's lock file.
            using (new FileStream(Path.Combine(data.FullName, "quillrush.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            {
                // Must run inside the using block, while the lock is held; after it the game would
                // find the folder free and open normally.
                var run = Game("--data-dir", data.FullName);

                Assert.Equal(1, run.ExitCode);
                Assert.Contains($"already running with the data folder {data.FullName}", run.Errors, StringComparison.Ordinal);
                // The folder began empty, so a settings.json here could only come from the copy
                // that should have given up.
                Assert.False(File.Exists(Path.Combine(data.FullName, "settings.json")), "the second copy started nothing");
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
