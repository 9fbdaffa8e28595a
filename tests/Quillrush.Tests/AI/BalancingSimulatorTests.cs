/*
 * Runs seeded battles and whole campaigns on the shipped content and holds their averages to
 * balance limits, besides checking repeatability, hero statistics and refused positions. The test
 * framework builds a new instance for each test, so each gets its own installed configuration and
 * its own simulator. The constructor packages and installs the configuration in a temporary
 * folder, and the two factory methods then read it to fill a seeded word repository. A test passes
 * a request to a simulator and asserts on the figures it returns.
 */
using Quillrush.AI;
using Quillrush.AI.Simulation;
using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Model;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.AI;

/// <summary>Simulated story battles with the shipped story, words and opponent tree.</summary>
public sealed class BalancingSimulatorTests : TempFolderTest
{
    /// <summary>
    /// Field initialisers run in textual order and before the constructor body, so the content is
    /// installed before the hero is picked and before a simulator reads its levels.
    /// </summary>
    private readonly GameContent _content = GameContent.Load().Install();
    private readonly UserData _hero = SimulatedHero.Picked(avatarId: null);
    private readonly ConfigurationManager _configuration;
    private readonly BalancingSimulator _simulator;

    /// <summary>
    /// The steps depend on each other: the package must be built before it can be installed, and
    /// the installed number tells the manager which configuration to open in the data folder. If
    /// nothing is installed, the null result throws here and fails each test of the class.
    /// </summary>
    public BalancingSimulatorTests()
    {
        var package = Temp.Combine("package");
        PackagedConfiguration.Build(Path.Combine(AppContext.BaseDirectory, "content", "config"), package);
        var data = new FileFolder(Temp.Combine("data"));
        var installed = new ConfigurationInstaller(data, new FileFolder(package)).InstallPackaged();
        _configuration = new ConfigurationManager(installed!.Number, data);
        // Comes last because the factory sets up its words from the configuration field.
        _simulator = Simulator(seed: 3);
    }

    /// <summary>Boards are drawn from the word repository, so a repeatable run needs a repository on a seeded source.</summary>
    private BalancingSimulator Simulator(int seed)
    {
        var words = new WordRepo(new Random(seed));
        words.Setup(_configuration);
        return new BalancingSimulator(_content.Levels, (level, index) => level.games[index], words,
            Path.Combine(AppContext.BaseDirectory, "content", OpponentAi.TreeAssetPath));
    }

    /// <summary>
    /// Seeds the board words just as the battle factory does; the request carries a seed of its
    /// own, so a repeatable campaign needs both fixed. The hero curves and the skill tree are what
    /// a campaign takes beyond a single battle.
    /// </summary>
    private CampaignSimulator Campaign(int seed)
    {
        var words = new WordRepo(new Random(seed));
        words.Setup(_configuration);
        return new CampaignSimulator(_content.Levels, (level, index) => level.games[index], words,
            Path.Combine(AppContext.BaseDirectory, "content", OpponentAi.TreeAssetPath), _content.HeroCurves, SkillTreeContent.Load());
    }

    [Fact]
    public void A_campaign_plays_every_game_until_it_is_won_and_the_hero_grows_on_the_way()
    {
        var campaign = Campaign(seed: 5);
        var request = new CampaignRequest(PlayerSkill: 0.8f, Seed: 5, Runs: 2);

        var result = campaign.Run(request, () => SimulatedHero.Picked(avatarId: null));

        // A share of 1 means that both runs reached the end of the story.
        Assert.Equal(1, result.FinishedShare);
        Assert.Equal(_content.Levels.Sum(l => l.games.Count), result.Games.Count);
        // A run leaves a game once it is won, so two runs give two wins per game, and lost
        // attempts show up as extra battles.
        Assert.All(result.Games, g => Assert.Equal(request.Runs, g.Wins));
        Assert.All(result.Games, g => Assert.True(g.Battles >= g.Wins));
        // The same battles are tallied by game and by run, so the two sums must agree.
        Assert.Equal(result.Games.Sum(g => g.Battles), result.Runs.Sum(r => r.Battles));
        var levels = result.LevelEndHeroLevels;
        Assert.Equal(_content.Levels.Count, levels.Count);
        // Compares each level end with the next: 1, 2, 2 passes and 2, 1 fails. The check on the
        // last value rules out a hero who stays at level 1 throughout.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second >= p.First) && levels[^1] > 1, string.Join(", ", levels));
    }

    [Fact]
    public void The_first_two_levels_meet_a_new_hero_gently_with_short_computer_turns()
    {
        for (var level = 1; level <= 2; level++)
        {
            // Requests count levels and games from 1 while the content lists count from 0, hence
            // the level - 1.
            for (var game = 1; game <= _content.Levels[level - 1].games.Count; game++)
            {
                // One simulator, with one word repository, serves all the games of the loop, so
                // adding or reordering runs can shift the figures of later games.
                var result = _simulator.Run(new SimulationRequest(level, game, Battles: 60, PlayerSkill: 0.25f, Seed: 1), _hero);
                var where = $"game {level}-{game}";

                // With 36 health, for example, the first computer turn may take 9 on average.
                Assert.True(result.AverageFirstComputerTurnDamage <= _hero.GetHealth() / 4, $"{where}: the first computer turn takes {result.AverageFirstComputerTurnDamage:0.0} of {_hero.GetHealth()} health");
                if (level == 1)
                {
                    Assert.True(result.AverageComputerTurnSeconds < 12, $"{where}: a computer turn lasts {result.AverageComputerTurnSeconds:0.0} s");
                }

                if (level == 1 && game <= 2)
                {
                    Assert.Equal(0, result.AverageOpponentPowerupsInPlayersTurn);
                }
            }
        }
    }

    [Fact]
    public void A_slow_player_wins_each_game_of_level_one_often_and_finishes_the_story_with_short_waits_for_lives()
    {
        var result = Campaign(seed: 1).Run(new CampaignRequest(PlayerSkill: 0.25f, Seed: 1, Runs: 60), () => SimulatedHero.Picked(avatarId: null));

        // Of 60 runs, at least 54 must finish.
        Assert.True(result.FinishedShare >= 0.9, $"the story was finished in {result.FinishedShare:P0} of the runs");
        Assert.True(result.AverageWaitingHours <= 8, $"{result.AverageWaitingHours:0.0} hours were waited for lives");
        Assert.All(result.Games.Where(g => g.Level == 1), g => Assert.True(g.WinRate >= 0.4, $"game 1-{g.Game} was won {g.WinRate:P0} of the time"));
    }

    [Fact]
    public void Battles_play_out_within_their_rounds_and_repeat_with_the_same_seed()
    {
        var request = new SimulationRequest(1, 1, Battles: 5, PlayerSkill: 0.5f, Seed: 3);

        var result = _simulator.Run(request, _hero);

        // The second run needs a fresh simulator, because the first has already drawn from its
        // word repository. Both start at seed 3, and comparing the JSON compares all the reported
        // figures at once.
        Assert.Equal(result.ToJson(), Simulator(seed: 3).Run(request, _hero).ToJson());
        Assert.InRange(result.AverageRounds, 1, _content.Levels[0].games[0].numberOfRounds);
        Assert.True(result.AverageOpponentWords > 0, "the computer found no words");
        Assert.True(result.AveragePlayerWords > 0, "the scripted player found no words");
        Assert.InRange(result.AverageOpponentDamage, 1, _hero.healthPoints);
    }

    [Fact]
    public void The_hero_has_the_picked_avatars_statistics_and_the_given_boosts()
    {
        var hero = SimulatedHero.Picked(2, new HeroBoosts(Health: 10, Attack: 0, Defense: 5));

        // The fields keep the avatar's base values while the getters add the boosts: 36 + 10 = 46
        // health and 72 + 5 = 77 defense, with attack left at 96.
        Assert.Equal((2, 36f, 96f, 72f), (hero.avatarId, hero.healthPoints, hero.attack, hero.defense));
        Assert.Equal((46f, 96f, 77f), (hero.GetHealth(), hero.GetAttack(), hero.GetDefense()));
        // The expected text stops after the second id, so further heroes can be added without
        // breaking it.
        Assert.Contains("--hero must be one of the heroes' avatar ids (1, 2", Assert.Throws<ArgumentException>(() => SimulatedHero.Picked(111)).Message);
    }

    [Theory]
    [InlineData(0, 1, "LEVEL must be 1 to")]
    [InlineData(1, 99, "GAME must be 1 to")]
    public void A_story_position_outside_the_story_is_refused(int level, int game, string message)
    {
        // Assert.Throws wants exactly ArgumentException, so the position must be checked before a
        // list lookup can throw its own ArgumentOutOfRangeException.
        var e = Assert.Throws<ArgumentException>(() => _simulator.Run(new SimulationRequest(level, game, 1, 0.5f), _hero));

        Assert.Contains(message, e.Message);
    }
}
