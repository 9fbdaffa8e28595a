/*
 * Checks how a typed command line becomes a Launch, without opening a window. Lines that should
 * work go through Read, which first insists on an error-free parse and then compares the resulting
 * values. Lines that should be refused stop after Parse, and only their error messages are
 * examined. Both paths share Split and build a new GameCommandLine each time, so no case depends
 * on another.
 */
using Quillrush.AI.Simulation;

namespace Quillrush.Desktop.Tests;

/// <summary>The game's one command line: every mode, options in any position, and a clear refusal of a bad one.</summary>
public sealed class CommandLineTests
{
    private static Launch Read(string commandLine)
    {
        var parser = new GameCommandLine();
        var parsed = parser.Parse(Split(commandLine));
        // Comparing the messages with an empty list, rather than testing a flag, makes a failure
        // print what the parser objected to. It comes before parser.Read so that a refused line is
        // never turned into a Launch.
        Assert.Empty(parsed.Errors.Select(e => e.Message));
        return parser.Read(parsed);
    }

    /// <summary>
    /// Splits on spaces alone, with no quoting, so a test argument can't contain a space. Empty
    /// pieces are dropped, which turns "" into an empty array, the same as starting the game with
    /// no arguments.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The first row fixes the defaults: no data folder and a 540x960 window. The third shows that
    /// a capital X is accepted in the size and that options may stand on either side of the mode.
    /// </summary>
    [Theory]
    [InlineData("", null, 540, 960)]
    [InlineData("--data-dir d --window 270x480", "d", 270, 480)]
    [InlineData("--window 1080X1920 --gallery --data-dir d", "d", 1080, 1920)]
    [InlineData("--simulate 1 1 --battles 5 --window 300x600 --data-dir d", "d", 300, 600)]
    [InlineData("--battle 1 2 --data-dir d", "d", 540, 960)]
    [InlineData("--screen main-menu --data-dir d", "d", 540, 960)]
    public void Global_options_go_with_every_mode_in_any_position(string commandLine, string? dataDir, int width, int height)
    {
        var launch = Read(commandLine);

        Assert.Equal(dataDir, launch.DataDir);
        Assert.Equal((width, height), (launch.Window.Width, launch.Window.Height));
        // The size alone can't tell a default from a typed 540x960, so the flag must follow the
        // presence of the option.
        Assert.Equal(commandLine.Contains("--window", StringComparison.Ordinal), launch.Window.WindowSizeGiven);
    }

    [Theory]
    [InlineData("--battle 1 1 --frame-log frames.csv", "frames.csv")]
    [InlineData("--frame-log f.csv --window 270x480", "f.csv")]
    [InlineData("--window 270x480", null)]
    public void The_frame_log_goes_to_the_window(string commandLine, string? file) =>
        Assert.Equal(file, Read(commandLine).Window.FrameLog);

    [Fact]
    public void Plain_play_asks_for_no_mode()
    {
        // A data folder is an option and not a mode, so giving one must leave every value below
        // unset.
        var launch = Read("--data-dir d");

        Assert.Equal((null, null, null, false, null), (launch.Simulation, launch.Battle, launch.Screen, launch.Gallery, launch.RevealWordsFile));
    }

    [Fact]
    public void A_full_simulator_command_line_is_read_whatever_the_order()
    {
        var launch = Read("--boost 20,30.5,0 --data-dir d --simulate 2 3 --json --battles 50 --chart c.png --player-skill 0.25 --seed 9 --hero 4");

        // The options are shuffled on purpose, while the expected values stand in constructor
        // order: level 2, game 3, 50 battles, skill 0.25, seed 9, hero 4, then the boosts.
        // Comparing with a newly built command works only while these types compare by value.
        Assert.Equal(new SimulateCommand(new SimulationRequest(2, 3, 50, 0.25f, 9, 4, new HeroBoosts(20, 30.5f, 0)), true, "c.png"), launch.Simulation);
    }

    [Fact]
    public void The_simulator_defaults_to_a_middling_player_seed_1_and_a_table()
    {
        // The expected request leaves out seed, hero and boosts, so those come from the defaults
        // of SimulationRequest itself. Only the skill of 0.5 and the plain, non-JSON output are
        // spelled out here.
        Assert.Equal(new SimulateCommand(new SimulationRequest(1, 1, 5, 0.5f), false), Read("--simulate 1 1 --battles 5").Simulation);
    }

    /// <summary>
    /// The first row gives the defaults: skill 0.5, seed 1 and 20 runs. The second uses a skill of
    /// exactly 1, which is still within the range.
    /// </summary>
    [Theory]
    [InlineData("--simulate-story", 0.5f, 1, 20, false, null)]
    [InlineData("--json --seed 4 --simulate-story --runs 3 --player-skill 1", 1f, 4, 3, true, null)]
    [InlineData("--chart out/balance.png --simulate-story --runs 200", 0.5f, 1, 200, false, "out/balance.png")]
    public void A_campaign_command_line_is_read_whatever_the_order(string commandLine, float skill, int seed, int runs, bool json, string? chart)
    {
        Assert.Equal(new CampaignCommand(new CampaignRequest(skill, seed, runs), json, chart), Read(commandLine).Campaign);
    }

    /// <summary>
    /// The three numbers are read as experience, coins and gems, in that order, and zero is
    /// allowed. The first row names no mode, so plain play counts as one that opens the game.
    /// </summary>
    [Theory]
    [InlineData("--grant 120,200,20", 120, 200, 20)]
    [InlineData("--screen hero --grant 0,5,0", 0, 5, 0)]
    public void A_grant_goes_with_the_modes_that_open_the_game(string commandLine, int xp, int coins, int gems)
    {
        Assert.Equal(new ProfileGrant(xp, coins, gems), Read(commandLine).Grant);
    }

    /// <summary>
    /// Without --seed the battle keeps null, unlike the campaign, where a missing seed becomes 1.
    /// </summary>
    [Theory]
    [InlineData("--battle 3 2", 3, 2, null)]
    [InlineData("--seed 7 --battle 1 4", 1, 4, 7)]
    public void A_quick_battle_is_read_with_its_seed(string commandLine, int level, int game, int? seed)
    {
        Assert.Equal(new QuickBattleRequest(level, game, seed), Read(commandLine).Battle);
    }

    /// <summary>
    /// Revealing words and resetting the weekly board accompany a mode without being one: the third
    /// row is a battle, so its screen stays null and its gallery false.
    /// </summary>
    [Theory]
    [InlineData("--screen results-win", "results-win", false, null, false)]
    [InlineData("--gallery", null, true, null, false)]
    [InlineData("--battle 1 1 --reveal-words w.txt", null, false, "w.txt", false)]
    [InlineData("--reset-weekly-board --screen main-menu", "main-menu", false, null, true)]
    public void Window_modes_are_read(string commandLine, string? screen, bool gallery, string? revealWords, bool resetWeeklyBoard)
    {
        var launch = Read(commandLine);

        Assert.Equal((screen, gallery, revealWords, resetWeeklyBoard), (launch.Screen, launch.Gallery, launch.RevealWordsFile, launch.ResetWeeklyBoard));
    }

    /// <summary>
    /// Each row pairs a line with a fragment of the expected message, not its full wording. The
    /// rows cover unknown words, missing or out-of-range values, two modes at once, and options
    /// given without the mode they belong to. For the window size, 10x10 and 99999x960 are refused
    /// with the same hint as the incomplete 540.
    /// </summary>
    [Theory]
    [InlineData("--fast", "'--fast'")]
    [InlineData("--data-dir d stray", "'stray'")]
    [InlineData("--window", "--window")]
    [InlineData("--window 540", "WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "WIDTHxHEIGHT")]
    [InlineData("--window 99999x960", "WIDTHxHEIGHT")]
    [InlineData("--screen nowhere", "'nowhere'")]
    [InlineData("--gallery --screen main-menu", "choose one mode")]
    [InlineData("--battle 1 1 --simulate 1 1 --battles 5", "choose one mode")]
    [InlineData("--battle 1", "--battle")]
    [InlineData("--battle 0 1", "LEVEL must be a whole number from 1, not \"0\"")]
    [InlineData("--seed 4", "--seed only goes with --battle, --simulate or --simulate-story")]
    [InlineData("--simulate-story --simulate 1 1 --battles 5", "choose one mode")]
    [InlineData("--simulate-story --battles 5", "--battles only goes with --simulate")]
    [InlineData("--simulate-story --runs 0", "--runs must be a whole number from 1, not \"0\"")]
    [InlineData("--runs 3", "--runs only goes with --simulate-story")]
    [InlineData("--player-skill 0.5", "--player-skill only goes with --simulate or --simulate-story")]
    [InlineData("--grant 1,2", "--grant must be three whole numbers of 0 or more")]
    [InlineData("--grant 1,-2,3", "--grant must be three whole numbers of 0 or more")]
    [InlineData("--simulate-story --grant 1,2,3", "--grant only goes with a mode that opens the game")]
    [InlineData("--write-icon i.png --reset-weekly-board", "--reset-weekly-board only goes with a mode that opens the game")]
    [InlineData("--battle 1 1 --seed x", "--seed must be a whole number from 1")]
    [InlineData("--simulate 1 1", "--simulate needs --battles N")]
    [InlineData("--simulate 1 x --battles 5", "GAME must be a whole number from 1, not \"x\"")]
    [InlineData("--simulate 1 1 --battles 0", "--battles must be a whole number from 1, not \"0\"")]
    [InlineData("--simulate 1 1 --battles", "--battles")]
    [InlineData("--simulate 1 1 --battles 5 --player-skill 1.5", "--player-skill must be a number from 0 to 1, not \"1.5\"")]
    [InlineData("--simulate 1 1 --battles 5 --boost 20,30", "--boost must be three numbers of 0 or more")]
    [InlineData("--simulate 1 1 --battles 5 --boost 20,-1,0", "--boost must be three numbers of 0 or more")]
    [InlineData("--battles 5", "--battles only goes with --simulate")]
    [InlineData("--frame-log", "--frame-log")]
    [InlineData("--battle 1 1 --json", "--json only goes with --simulate or --simulate-story")]
    [InlineData("--gallery --chart c.png", "--chart only goes with --simulate or --simulate-story")]
    [InlineData("--simulate-story --chart", "--chart")]
    public void A_bad_command_line_says_what_is_wrong(string commandLine, string message)
    {
        var errors = new GameCommandLine().Parse(Split(commandLine)).Errors.Select(e => e.Message).ToList();

        // One matching error is enough; a line may raise others as well, and those are not
        // checked.
        Assert.Contains(errors, error => error.Contains(message, StringComparison.Ordinal));
    }
}
