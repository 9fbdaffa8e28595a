using Quillrush.Board;
using Quillrush.Database;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;
using Quillrush.Utilities;

namespace Quillrush.AI.Simulation;

/// <summary>What a campaign run asks for: the scripted player's skill, the first seed, and how many whole stories to play.</summary>
public sealed record CampaignRequest(float PlayerSkill, int Seed = 1, int Runs = CampaignRequest.DefaultRuns)
{
    public const int DefaultRuns = 20;
}

/// <summary>
/// Plays the whole story in order as a player would, on a simulated clock: replays a lost game, spends a
/// life on each loss and waits for one when none is left, levels the hero up whenever it can afford to,
/// and spends skill points in the trees as they come. The hero's timers complete as the game's own
/// unlock timer completes them.
/// </summary>
public sealed class CampaignSimulator(
    IReadOnlyList<Level> levels,
    Func<Level, int, LevelGame?> gameAt,
    WordRepo words,
    string treeAsset,
    LevelCurveTable heroCurves,
    SkillTreeContent trees)
{
    /// <summary>A player who loses one game this often gives the story up: the story cannot be finished.</summary>
    public const int GiveUpAfterLosses = 60;

    private const long StartUnixSeconds = 1_800_000_000;

    private readonly HeroLevelling _levelling = new(heroCurves);

    public CampaignResult Run(CampaignRequest request, Func<UserData> newHero, Action<int>? progress = null)
    {
        var games = levels.SelectMany((level, l) => level.games.Select((_, g) => new GameTally(l + 1, g + 1))).ToList();
        var runs = new List<RunTally>();
        for (var run = 0; run < request.Runs; run++)
        {
            runs.Add(PlayStory(newHero(), request.PlayerSkill, new Random(request.Seed + run), games));
            progress?.Invoke(run + 1);
        }

        return new CampaignResult(request, games, runs);
    }

    private RunTally PlayStory(UserData hero, float skill, Random random, List<GameTally> games)
    {
        hero.InitRxValues();
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, hero.id, new DiscardStore());
        profile.Initialize(hero, false);
        var now = StartUnixSeconds;
        var timer = new UnlockTimer(() => profile, () => now, (_, _) => { }, new HeroSkillAddedEvent());
        var tally = new RunTally();
        var index = 0;
        for (var l = 0; l < levels.Count; l++)
        {
            var level = levels[l];
            for (var g = 0; g < level.games.Count; g++, index++)
            {
                var game = gameAt(level, g) ?? level.games[g];
                var losses = 0;
                while (true)
                {
                    timer.Tick();
                    Grow(hero, now);
                    if (!hero.HasLifeAvailable())
                    {
                        var back = hero.lives.Where(life => !life.isAvailable).Min(life => life.ReturnUnixTimeInSeconds);
                        tally.WaitingSeconds += Math.Max(0, back - now);
                        now = Math.Max(now, back);
                        ReturnLives(hero, now);
                        continue;
                    }

                    var info = StoryLevels.GetGameInfo(level, game, hero, losses);
                    info.IsBattleGame = true;
                    info.IsAiOpponent = true;
                    var outcome = new SimulatedBattle(info, words, skill, random, treeAsset).Run();
                    now += (long)outcome.Seconds;
                    games[index].Battles++;
                    tally.Battles++;
                    if (outcome.PlayerWon)
                    {
                        games[index].Wins++;
                        Reward(hero, level, g, random);
                        break;
                    }

                    hero.SetLifeUnavailable(now);
                    if (++losses >= GiveUpAfterLosses)
                    {
                        tally.EndLevel(hero.level);
                        return tally;
                    }
                }
            }

            tally.EndLevel(hero.level);
        }

        tally.Finished = true;
        return tally;
    }

    private static void Reward(UserData hero, Level level, int gameIndex, Random random)
    {
        var t = GameResultsRules.Position(gameIndex, level.games.Count);
        hero.SetCoins(hero.coins + GameResultsRules.Reward(level.minGold, level.maxGold, level.goldCurve, t));
        hero.xp += GameResultsRules.Reward(level.minXp, level.maxXp, level.xpCurve, t);
        hero.SetGems(hero.gems + GameResultsRules.Gems(level.games[gameIndex].gemWinProbability, random));
    }

    private static void ReturnLives(UserData hero, long now)
    {
        foreach (var life in hero.lives.Where(life => !life.isAvailable && life.ReturnUnixTimeInSeconds <= now))
        {
            life.isAvailable = true;
        }
    }

    /// <summary>Starts a level-up as soon as one is affordable, and an upgrade of the cheapest open skill, trees taken in turn.</summary>
    private void Grow(UserData hero, long now)
    {
        if (_levelling.CanLevelUp(hero) && _levelling.CostValue(hero.level) <= hero.coins)
        {
            _levelling.Request(hero, now);
        }

        if (SkillTreeRules.IsUpgradeRunning(hero))
        {
            return;
        }

        var next = trees.Nodes
            .Where(node => SkillTreeRules.CanUpgrade(node, hero))
            .OrderBy(node => node.skillPointsRequired)
            .ThenBy(node => node.coinsRequired)
            .ThenBy(node => hero.skills.Count(s => s.skillType == node.skill.skillType))
            .FirstOrDefault();
        if (next != null)
        {
            SkillTreeRules.StartUpgrade(next, hero, now);
        }
    }

    /// <summary>The simulated profile is never stored.</summary>
    private sealed class DiscardStore : IStore
    {
        public OnFetchComplete? CompletionHandler { get; set; }

        public string GetUniqueKey(string path) => Guid.NewGuid().ToString();

        public void Save(string directory, string fileName, string json)
        {
        }

        public Task Fetch(string path) => Task.CompletedTask;
    }
}

/// <summary>The battles played and won of one story game, over every run.</summary>
public sealed class GameTally(int level, int game)
{
    public int Level { get; } = level;

    public int Game { get; } = game;

    public int Battles { get; set; }

    public int Wins { get; set; }

    public double WinRate => Battles == 0 ? 0 : Wins / (double)Battles;
}

/// <summary>One whole story: battles, hours spent waiting for lives, the hero's level and the waiting so far at each level's end.</summary>
public sealed class RunTally
{
    public int Battles { get; set; }

    public long WaitingSeconds { get; set; }

    public List<int> LevelEndHeroLevels { get; } = [];

    public List<long> LevelEndWaitingSeconds { get; } = [];

    public void EndLevel(int heroLevel)
    {
        LevelEndHeroLevels.Add(heroLevel);
        LevelEndWaitingSeconds.Add(WaitingSeconds);
    }

    public bool Finished { get; set; }
}
