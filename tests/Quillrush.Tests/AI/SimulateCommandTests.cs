/*
 * Covers the simulator's command lines and its result output without fighting a battle. Parse
 * turns arguments into a request, or throws an ArgumentException whose message names the faulty
 * argument. SimulationProgram.Run turns such a failure into an exit code and a line on the error
 * writer. The result test builds outcomes by hand and checks the averages worked out from them.
 */
using System.Text.Json;
using Quillrush.AI.Simulation;

namespace Quillrush.Tests.AI;

public class SimulateCommandTests
{
    [Fact]
    public void A_full_command_line_is_read()
    {
        // LEVEL and GAME go by position, while the options may come in any order and --json takes
        // no value. A boost of 0 is accepted.
        var command = SimulateCommand.Parse(["2", "3", "--battles", "50", "--player-skill", "0.25", "--json", "--seed", "9", "--hero", "4", "--boost", "20,30.5,0"]);

        Assert.Equal(new SimulationRequest(2, 3, 50, 0.25f, 9, 4, new HeroBoosts(20, 30.5f, 0)), command.Request);
        Assert.True(command.Json);
    }

    /// <summary>
    /// Messages are matched in part, so wording around them may change. A lone LEVEL is reported as
    /// both being missing, and an option at the end of the line is told apart from one that is
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("1", "LEVEL and GAME are missing")]
    [InlineData("0 1 --battles 5 --player-skill 0.5", "LEVEL must be a whole number from 1, not \"0\"")]
    [InlineData("1 x --battles 5 --player-skill 0.5", "GAME must be a whole number from 1")]
    [InlineData("1 1 --player-skill 0.5", "--battles N is missing")]
    [InlineData("1 1 --battles 5", "--player-skill S is missing")]
    [InlineData("1 1 --battles 5 --player-skill 1.5", "--player-skill must be a number from 0 to 1, not \"1.5\"")]
    [InlineData("1 1 --battles", "--battles needs a value")]
    [InlineData("1 1 --battles 5 --player-skill 0.5 --fast", "unknown argument \"--fast\"")]
    [InlineData("1 1 --battles 5 --player-skill 0.5 --boost 20,30", "--boost must be three numbers of 0 or more")]
    [InlineData("1 1 --battles 5 --player-skill 0.5 --boost 20,-1,0", "--boost must be three numbers of 0 or more")]
    public void A_bad_command_line_says_what_is_wrong(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => SimulateCommand.Parse(args.Split(' ')));

        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The first case fixes the defaults: seed 1, 20 runs and no JSON. The second shows that a
    /// skill of exactly 1 is allowed.
    /// </summary>
    [Theory]
    [InlineData("--player-skill 0.5", 0.5f, 1, 20, false)]
    [InlineData("--json --seed 4 --runs 3 --player-skill 1", 1f, 4, 3, true)]
    public void A_campaign_command_line_is_read(string args, float skill, int seed, int runs, bool json)
    {
        var command = CampaignCommand.Parse(args.Split(' '));

        Assert.Equal((new CampaignRequest(skill, seed, runs), json), (command.Request, command.Json));
    }

    /// <summary>
    /// The value -0.1 is read as a number out of range and not as another option. --battles belongs
    /// to the single-game command and is unknown here.
    /// </summary>
    [Theory]
    [InlineData("--json", "--player-skill S is missing")]
    [InlineData("--player-skill -0.1", "--player-skill must be a number from 0 to 1")]
    [InlineData("--player-skill 0.5 --runs 0", "--runs must be a whole number from 1")]
    [InlineData("--player-skill 0.5 --seed", "--seed needs a value")]
    [InlineData("--player-skill 0.5 --battles 3", "unknown argument \"--battles\"")]
    public void A_bad_campaign_command_line_says_what_is_wrong(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => CampaignCommand.Parse(args.Split(' ')));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_program_refuses_a_bad_command_line_with_exit_code_2()
    {
        var errors = new StringWriter();

        // The fault must come back as exit code 2 with its message on the error writer; an
        // exception leaving Run would fail the test.
        Assert.Equal(2, SimulationProgram.Run(["1", "1", "--battles", "0", "--player-skill", "0.5"], TextWriter.Null, errors));
        Assert.Contains("--battles must be a whole number from 1, not \"0\"", errors.ToString());
    }

    [Fact]
    public void The_json_result_is_one_object_with_the_documented_fields()
    {
        var outcomes = new List<BattleOutcome>
        {
            new(true, 4, 30, 10, ["CAT", "DOG"], ["EMU"], []),
            new(false, 6, 20, 40, ["CAT"], ["EMU", "OWL", "ASP"], [GameConstants.POWERUP_HEAL]),
        };
        // One win in two gives 0.5, and rounds 4 and 6 average 5. Damage averages 25 on both
        // sides, from 30 and 20 and from 10 and 40. The opponent's one and three words average 2,
        // and its single powerup averages 0.5.
        var result = SimulationResult.Of(new SimulationRequest(1, 2, 2, 0.5f), "meadows / g2", "Sir Serif", outcomes);

        var json = JsonDocument.Parse(result.ToJson()).RootElement;

        Assert.Equal(1, json.GetProperty("level").GetInt32());
        Assert.Equal(2, json.GetProperty("game").GetInt32());
        Assert.Equal(2, json.GetProperty("battles").GetInt32());
        Assert.Equal(0.5, json.GetProperty("playerSkill").GetDouble());
        Assert.Equal(0.5, json.GetProperty("playerWinRate").GetDouble());
        Assert.Equal(5, json.GetProperty("averageRounds").GetDouble());
        Assert.Equal(25, json.GetProperty("averageDamage").GetProperty("player").GetDouble());
        Assert.Equal(25, json.GetProperty("averageDamage").GetProperty("opponent").GetDouble());
        Assert.Equal(2, json.GetProperty("averageWords").GetProperty("opponent").GetDouble());
        Assert.Equal(0.5, json.GetProperty("averagePowerups").GetProperty("opponent").GetDouble());
        // EMU was played by the opponent in both battles, so the table counts words across
        // battles.
        Assert.Contains("EMU ×2", result.ToTable());
    }
}
