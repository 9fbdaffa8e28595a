/*
 * Checks the story content that ships with the game, first as it stands and then after deliberate
 * damage. The tests on the shipped files load them through StoryContent and check order, growth,
 * gem yield and agreement with the configuration bundle. The refusal tests spoil one file in a
 * temporary copy made by CopyOfStory and expect a ContentException whose text points to the fault.
 */
using System.Text.Json.Nodes;
using Quillrush.Model;
using Quillrush.Tests.Model;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Story;

public class ShippedStoryTests
{
    private static readonly string StoryFolder = FileSystemHelper.Package.PathOf("story");

    /// <summary>
    /// The multipliers must rise from game to game inside a level, but may drop again where the
    /// next level starts; maxXp and the main enemy's base health must rise from level to level.
    /// </summary>
    [Fact]
    public void The_story_has_four_levels_of_six_games_that_grow_harder_and_richer()
    {
        var levels = StoryContent.Load(ShippedCards.Items);

        Assert.Equal(["inkwell-meadows", "red-margins", "tangled-stacks", "blank-page"], levels.Select(l => l.levelId));
        Assert.All(levels, level =>
        {
            Assert.Equal(6, level.games.Count);
            Assert.True(IsRising(level.games.Select(g => g.difficultyMultipler)), level.levelId + " difficulty");
            Assert.True(IsRising(level.games.Select(g => g.healthMultiplier)), level.levelId + " health");
            Assert.NotNull(level.IntroductionCutScene);
            Assert.NotNull(level.CutSceneAfterBeatingGame(level.games.Count - 1));
        });
        Assert.True(IsRising(levels.Select(l => l.maxXp)));
        Assert.True(IsRising(levels.Select(l => l.mainEnemy.baseHealth)));
        // With four levels this needs 24 different ids, so no id may be shared, even between two
        // levels.
        Assert.Equal(levels.Count * 6, levels.SelectMany(l => l.games).Select(g => g.id).Distinct().Count());
    }

    [Fact]
    public void The_story_games_match_the_difficulty_rows_of_the_configuration_bundle()
    {
        var levels = StoryContent.Load(ShippedCards.Items);
        var rows = ContentFile.Read<LevelGameConfigurations>(FileSystemHelper.Package.PathOf(Path.Combine("config", "bundle", "levelgame-difficulties.json")));

        // The walk starts from the story: each game needs a row under its zero-based level and
        // game position.
        for (var l = 0; l < levels.Count; l++)
        {
            for (var g = 0; g < levels[l].games.Count; g++)
            {
                var row = rows.Find(l, g);
                Assert.True(row != null, $"no difficulty row for level {l} game {g}");
                Assert.Equal(row.difficultyMultipler, levels[l].games[g].difficultyMultipler);
            }
        }
    }

    [Fact]
    public void Winning_the_first_levels_games_once_each_gives_a_new_player_a_few_gems()
    {
        // Every gem price is out of reach for a player who has none after the first hour.
        var firstLevel = StoryContent.Load(ShippedCards.Items)[0];
        // A fixed seed gives the same draws on each run, so the average cannot pass once and fail
        // the next time.
        var random = new Random(1);
        const int Players = 1_000;

        var gems = Enumerable.Range(0, Players).Sum(_ => firstLevel.games.Sum(game => Quillrush.State.GameResultsRules.Gems(game.gemWinProbability, random)));

        // Totals from 5,000 to 12,000 gems pass, both ends included; the cast keeps the fraction
        // of the average.
        Assert.InRange(gems / (double)Players, 5, 12);
    }

    /// <summary>
    /// Each row holds the file to spoil, an edit of its JSON tree and a piece of the expected
    /// message. Positions count from zero, so playAfterBeatingGame = 6 points just past the last of
    /// six games.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Damage => new()
    {
        { "01-inkwell-meadows.json", level => level.Remove("levelId"), "levelId: is missing or empty" },
        { "01-inkwell-meadows.json", level => level["games"]![2]!["roundLengthInSeconds"] = 0, "games[2].roundLengthInSeconds: is 0" },
        { "01-inkwell-meadows.json", level => level["games"]![1]!["id"] = "game-two", "games[1].id: is \"game-two\", must be a GUID" },
        { "02-red-margins.json", level => level["mainEnemy"]!["cards"]![0]!["itemIdentifier"] = "POWERUP_NAP", "mainEnemy.cards[0].itemIdentifier" },
        { "02-red-margins.json", level => level["cutScenes"]![1]!["playAfterBeatingGame"] = 6, "cutScenes[1].playAfterBeatingGame: is 6" },
        { "03-tangled-stacks.json", level => level["minGold"] = 500, "minGold: is 500" },
        { "03-tangled-stacks.json", level => level["xpCurve"]!["keys"]![1]!["value"] = 3, "xpCurve.keys[1].value" },
        { "04-blank-page.json", level => level["games"]![0]!["gemWinProbability"] = 1.5, "games[0].gemWinProbability" },
        { "04-blank-page.json", level => level["retryHealthEase"] = 0.9, "retryHealthEase: must be 0 to 0.75" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_level_file_is_refused_naming_the_file_and_the_field(string file, Action<JsonObject> damage, string expected)
    {
        using var copy = CopyOfStory();
        var path = copy.Combine(file);
        var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        damage(level);
        File.WriteAllText(path, level.ToJsonString());

        var error = Assert.Throws<ContentException>(() => StoryContent.Load(ShippedCards.Items, copy.Path));

        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"levels": ["01-inkwell-meadows.json", "../../secrets.json"]}""", "levels[1]")]
    [InlineData("""{"levels": []}""", "levels: must name at least one level file")]
    [InlineData("""{"levels": ["01-inkwell-meadows.json", "01-inkwell-meadows.json"]}""", "is already used by another level")]
    [InlineData("""{"levels": ["missing.json"]}""", "missing.json' cannot be read")]
    [InlineData("""{"levels": [1, 2""", "is malformed")]
    public void A_bad_story_index_is_refused(string index, string expected)
    {
        using var copy = CopyOfStory();
        // Only the index is replaced and the level files stay intact, so the refusal comes from
        // the index.
        File.WriteAllText(copy.Combine(StoryContent.IndexFileName), index);

        var error = Assert.Throws<ContentException>(() => StoryContent.Load(ShippedCards.Items, copy.Path));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs each value with the one after it and wants a strict rise: 1, 2, 2 gives (1, 2) and (2,
    /// 2), and the second pair fails. Empty and single-value sequences pass, as they have no pairs.
    /// </summary>
    private static bool IsRising(IEnumerable<float> values) => values.Zip(values.Skip(1)).All(p => p.Second > p.First);

    /// <summary>
    /// The cast picks the float overload; without it the method would call itself without end.
    /// </summary>
    private static bool IsRising(IEnumerable<int> values) => IsRising(values.Select(v => (float)v));

    /// <summary>
    /// The caller owns the copy and must dispose it. Files directly in the story folder are copied,
    /// subfolders are not.
    /// </summary>
    private static TempFolder CopyOfStory()
    {
        var copy = new TempFolder();
        foreach (var file in Directory.GetFiles(StoryFolder))
        {
            File.Copy(file, copy.Combine(Path.GetFileName(file)));
        }

        return copy;
    }
}
