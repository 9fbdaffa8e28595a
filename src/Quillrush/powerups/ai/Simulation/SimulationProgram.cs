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
    /// <summary>
    /// Returns the exit code: 0 done, 1 the packaged content is unusable, 2 a position outside the story.
    /// With <paramref name="showProgress"/> the count of battles done is rewritten on one line of <paramref name="errors"/>.
    /// </summary>
    public static int Run(SimulateCommand command, TextWriter output, TextWriter errors, bool showProgress) =>
        WithPackagedContent(command.Request.Seed, errors, packaged =>
        {
            var simulator = new BalancingSimulator(packaged.Content.Levels, packaged.Story.GetLevelGameConfigAtIndex, packaged.Words, packaged.TreeAsset);
            var hero = SimulatedHero.Picked(command.Request.Hero, command.Request.Boosts);
            var result = simulator.Run(command.Request, hero, Progress(showProgress, errors, done => $"simulated {done} of {command.Request.Battles} battles"));
            EndProgress(showProgress, errors);
            output.WriteLine(command.Json ? result.ToJson() : result.ToTable());
        });

    /// <summary>The whole story, as often as asked, with a hero that grows. Exit codes as for <see cref="Run"/>.</summary>
    public static int RunCampaign(CampaignCommand command, TextWriter output, TextWriter errors, bool showProgress) =>
        WithPackagedContent(command.Request.Seed, errors, packaged =>
        {
            var simulator = new CampaignSimulator(packaged.Content.Levels, packaged.Story.GetLevelGameConfigAtIndex, packaged.Words, packaged.TreeAsset,
                packaged.Content.HeroCurves, SkillTreeContent.Load());
            var result = simulator.Run(command.Request, () => SimulatedHero.Picked(null), Progress(showProgress, errors, done => $"played the story {done} of {command.Request.Runs} times"));
            EndProgress(showProgress, errors);
            output.WriteLine(command.Json ? result.ToJson() : result.ToTable());
        });

    private static Action<int>? Progress(bool showProgress, TextWriter errors, Func<int, string> text) =>
        showProgress ? done => errors.Write("\r" + text(done)) : null;

    private static void EndProgress(bool showProgress, TextWriter errors)
    {
        if (showProgress)
        {
            errors.WriteLine();
        }
    }

    private static int WithPackagedContent(int seed, TextWriter errors, Action<PackagedContent> simulate)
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
            simulate(new PackagedContent(content, story, words, FileSystemHelper.Package.PathOf(OpponentAi.TreeAssetPath)));
            return 0;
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
