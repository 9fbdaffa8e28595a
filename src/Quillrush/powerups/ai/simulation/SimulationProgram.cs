using System.Diagnostics;
using System.Globalization;
using Quillrush.AI.Simulation.Chart;
using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Utilities;

namespace Quillrush.AI.Simulation;

/// <summary>
/// The balancing simulators as programs: read the packaged story, cards, configuration and opponent
/// tree, run the battles (of one game, or of the whole story) and print the result. The configuration
/// is unpacked into a temporary folder, so the player's own data is never touched.
/// </summary>
public static class SimulationProgram
{
    /// <summary>How far apart the skills of a chart are: a weaker and a stronger player beside the one asked for.</summary>
    public const float ChartSkillStep = 0.25f;

    /// <summary>
    /// Returns the exit code: 0 done, 1 the packaged content is unusable or the chart cannot be written, 2 a position outside the story.
    /// With <paramref name="showProgress"/> a progress bar is rewritten on one line of <paramref name="errors"/>.
    /// </summary>
    public static int Run(SimulateCommand command, TextWriter output, TextWriter errors, bool showProgress) =>
        WithPackagedContent(command.Request.Seed, errors, packaged =>
        {
            var simulator = new BalancingSimulator(packaged.Content.Levels, packaged.Story.GetLevelGameConfigAtIndex, packaged.Words, packaged.TreeAsset);
            var hero = SimulatedHero.Picked(command.Request.Hero, command.Request.Boosts);
            var skills = command.ChartFile == null ? [] : ChartSkills(command.Request.PlayerSkill);
            var sweep = packaged.Content.Levels.SelectMany((level, l) => level.games.Select((_, g) => (Level: l + 1, Game: g + 1))).ToList();
            var progress = Progress(showProgress, errors, command.Request.Battles * (1 + sweep.Count * skills.Count), "battles");
            var result = simulator.Run(command.Request, hero, progress?.Reporting(0));
            var swept = new List<SimulationResult>();
            foreach (var skill in skills)
            {
                foreach (var (level, game) in sweep)
                {
                    var request = command.Request with { Level = level, Game = game, PlayerSkill = skill };
                    swept.Add(simulator.Run(request, hero, progress?.Reporting(command.Request.Battles * (1 + swept.Count))));
                }
            }

            progress?.End();
            output.WriteLine(command.Json ? result.ToJson() : result.ToTable());
            return command.ChartFile == null
                || Chart(BalanceTable.Of(string.Format(CultureInfo.InvariantCulture, "Story games: {0} battles a cell, seed {1}", command.Request.Battles, command.Request.Seed), swept), command.ChartFile, errors);
        });

    /// <summary>The whole story, as often as asked, with a hero that grows. Exit codes as for <see cref="Run"/>.</summary>
    public static int RunCampaign(CampaignCommand command, TextWriter output, TextWriter errors, bool showProgress) =>
        WithPackagedContent(command.Request.Seed, errors, packaged =>
        {
            var simulator = new CampaignSimulator(packaged.Content.Levels, packaged.Story.GetLevelGameConfigAtIndex, packaged.Words, packaged.TreeAsset,
                packaged.Content.HeroCurves, SkillTreeContent.Load());
            // The skill asked for plays first: the boards are drawn from one source, so its table is the one a run without a chart prints.
            var skills = command.ChartFile == null ? [command.Request.PlayerSkill] : ChartSkills(command.Request.PlayerSkill).OrderBy(s => s != command.Request.PlayerSkill).ToList();
            var progress = Progress(showProgress, errors, command.Request.Runs * skills.Count, "stories");
            var results = skills.Select((skill, i) => simulator.Run(command.Request with { PlayerSkill = skill }, () => SimulatedHero.Picked(null), progress?.Reporting(i * command.Request.Runs))).ToList();
            progress?.End();
            // The skill asked for first; a chart's other skills after it.
            output.WriteLine(command.Json ? results[0].ToJson() : string.Join(Environment.NewLine, results.Select(r => r.ToTable())));
            results = [.. results.OrderBy(r => r.Request.PlayerSkill)];
            return command.ChartFile == null
                || Chart(BalanceTable.Of(string.Format(CultureInfo.InvariantCulture, "The story: {0} campaigns a skill, seed {1}", command.Request.Runs, command.Request.Seed), results), command.ChartFile, errors);
        });

    /// <summary>The skill asked for, with a weaker and a stronger player beside it where the 0..1 range allows.</summary>
    public static IReadOnlyList<float> ChartSkills(float skill) =>
        [.. new[] { skill - ChartSkillStep, skill, skill + ChartSkillStep }.Where(s => s is >= 0 and <= 1)];

    private static bool Chart(BalanceTable table, string file, TextWriter errors)
    {
        if (BalanceChart.WritePng(table, file))
        {
            return true;
        }

        errors.WriteLine($"The chart cannot be written to {file}.");
        return false;
    }

    private static ProgressBar? Progress(bool showProgress, TextWriter errors, int total, string unit)
    {
        if (!showProgress)
        {
            return null;
        }

        var clock = Stopwatch.StartNew();
        return new ProgressBar(errors, total, unit, () => clock.Elapsed);
    }

    private static int WithPackagedContent(int seed, TextWriter errors, Func<PackagedContent, bool> simulate)
    {
        // Every tick logs the rest branch's utility; on the console that would bury the result.
        Logger.ConsoleLevel = LogLevel.Error;
        var temp = Directory.CreateTempSubdirectory("quillrush-simulate-");
        try
        {
            var data = new FileFolder(temp.FullName);
            var version = new ConfigurationInstaller(data, FileSystemHelper.Package).InstallPackaged();
            if (version == null)
            {
                errors.WriteLine("The package holds no configuration bundle to read the words from.");
                return 1;
            }

            var configuration = new ConfigurationManager(version.Number, data);
            // Boards are drawn from the repository: seeding it too makes a run repeatable.
            var words = new WordRepo(new Random(seed));
            words.Setup(configuration);
            var content = GameContent.Load().Install();
            var story = new StoryLevels(content.Levels, new LevelManager(), configuration.GetLevelGameConfigurations, () => null, null);
            return simulate(new PackagedContent(content, story, words, FileSystemHelper.Package.PathOf(OpponentAi.TreeAssetPath))) ? 0 : 1;
        }
        catch (ArgumentException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is ContentException or TreeAssetException or IOException)
        {
            errors.WriteLine($"The packaged content cannot be simulated: {e.Message}");
            return 1;
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    private sealed record PackagedContent(GameContent Content, StoryLevels Story, WordRepo Words, string TreeAsset);
}
