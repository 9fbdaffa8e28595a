using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Utilities;

namespace Quillrush.AI.Simulation;

/// <summary>
/// The balancing simulator as a program: reads the packaged story, cards, configuration and opponent
/// tree, runs the battles and prints the result. The configuration is unpacked into a temporary
/// folder, so the player's own data is never touched.
/// </summary>
public static class SimulationProgram
{
    /// <summary>
    /// Returns the exit code: 0 done, 1 the packaged content is unusable, 2 a position outside the story.
    /// With <paramref name="showProgress"/> the count of battles done is rewritten on one line of <paramref name="errors"/>.
    /// </summary>
    public static int Run(SimulateCommand command, TextWriter output, TextWriter errors, bool showProgress)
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
            var words = new WordRepo(new Random(command.Request.Seed));
            words.Setup(configuration);
            var content = GameContent.Load().Install();
            var story = new StoryLevels(content.Levels, new LevelManager(), configuration.GetLevelGameConfigurations, () => null, null);
            var simulator = new BalancingSimulator(content.Levels, story.GetLevelGameConfigAtIndex, words, FileSystemHelper.Package.PathOf(OpponentAi.TreeAssetPath));
            var hero = SimulatedHero.Picked(command.Request.Hero, command.Request.Boosts);
            Action<int>? progress = showProgress ? done => errors.Write($"\rsimulated {done} of {command.Request.Battles} battles") : null;
            var result = simulator.Run(command.Request, hero, progress);
            if (showProgress)
            {
                errors.WriteLine();
            }

            output.WriteLine(command.Json ? result.ToJson() : result.ToTable());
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
}
