/*
 * Times battle simulation at two scales: a single battle and a whole campaign. Setup loads the
 * words, story content, skill trees and opponent tree path once, and the benchmarks share them.
 * The campaign gets a fixed seed and a hero factory, while the single battle draws from a
 * generator that advances with each call, so its random draws differ between calls.
 */
using BenchmarkDotNet.Attributes;
using Quillrush.AI;
using Quillrush.AI.Simulation;
using Quillrush.Board;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Utilities;

namespace Quillrush.Benchmarks;

/// <summary>
/// One whole simulated story battle (the first game of the story, a middling player): battles per second;
/// and one whole story played by the campaign simulator with a growing hero.
/// </summary>
[MemoryDiagnoser]
public class SimulationBenchmarks
{
    private readonly Random _random = new(5);
    private readonly WordRepo _words = new(new Random(5));
    /// <summary>
    /// Kept until Cleanup, because disposing it deletes the folder that the word repository's
    /// manager was given.
    /// </summary>
    private ShippedConfiguration _configuration = null!;
    private GameContent _content = null!;
    private SkillTreeContent _trees = null!;
    private Level _level = null!;
    private UserData _hero = null!;
    private string _tree = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _configuration = new ShippedConfiguration();
        Logger.ConsoleLevel = LogLevel.Error;
        _words.Setup(_configuration.NewManager());
        _content = GameContent.Load().Install();
        _trees = SkillTreeContent.Load();
        // Needs at least one level, and SimulatedBattle needs that level to hold at least one
        // game.
        _level = _content.Levels[0];
        _hero = SimulatedHero.Picked(avatarId: null);
        _tree = FileSystemHelper.Package.PathOf(OpponentAi.TreeAssetPath);
    }

    [GlobalCleanup]
    public void Cleanup() => _configuration.Dispose();

    [Benchmark]
    public BattleOutcome SimulatedBattle()
    {
        // Built inside the measured method, so preparing the game counts towards the result.
        var game = StoryLevels.GetGameInfo(_level, _level.games[0], _hero);
        game.IsBattleGame = true;
        game.IsAiOpponent = true;
        return new SimulatedBattle(game, _words, 0.5f, _random, _tree).Run();
    }

    [Benchmark]
    public CampaignResult WholeStory() =>
        new CampaignSimulator(_content.Levels, (level, index) => level.games[index], _words, _tree, _content.HeroCurves, _trees)
            .Run(new CampaignRequest(0.5f, Seed: 5, Runs: 1), () => SimulatedHero.Picked(avatarId: null));
}
