/*
 * Turns the campaign simulator's arguments into a CampaignRequest and an output choice, which
 * SimulationProgram.RunCampaign then carries out. Options may come in any order, and bad input
 * ends in an ArgumentException that mostly carries the usage text.
 */
using System.Globalization;

namespace Quillrush.AI.Simulation;

/// <summary>"--simulate-story --player-skill S [--json] [--seed K] [--runs N]": the campaign simulator's command line.</summary>
public sealed record CampaignCommand(CampaignRequest Request, bool Json)
{
    public const string Flag = "--simulate-story";

    public const string Usage = "usage: --simulate-story --player-skill S [--json] [--seed K] [--runs N]";

    /// <summary>Reads the arguments after "--simulate-story"; a bad one raises <see cref="ArgumentException"/> saying which.</summary>
    public static CampaignCommand Parse(IReadOnlyList<string> args)
    {
        // Stays null until the option is read, so a missing skill is told apart from a skill of 0.
        float? skill = null;
        var json = false;
        var seed = 1;
        var runs = 20;
        // Options with a value advance i themselves: for "--seed 7 --json", ++i reads index 1 and
        // the loop goes on at 2. A repeated option overwrites the earlier one.
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--player-skill":
                    skill = SimulateCommand.Fraction(Value(args, ++i, "--player-skill"));
                    break;
                case "--seed":
                    seed = SimulateCommand.Whole(Value(args, ++i, "--seed"), "--seed");
                    break;
                case "--runs":
                    runs = SimulateCommand.Whole(Value(args, ++i, "--runs"), "--runs");
                    break;
                case "--json":
                    json = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument \"{args[i]}\"; {Usage}");
            }
        }

        return new CampaignCommand(new CampaignRequest(skill ?? throw new ArgumentException($"--player-skill S is missing; {Usage}"), seed, runs), json);
    }

    private static string Value(IReadOnlyList<string> args, int index, string name) =>
        index < args.Count ? args[index] : throw new ArgumentException($"{name} needs a value; {Usage}");
}
