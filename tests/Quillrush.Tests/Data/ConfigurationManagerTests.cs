/*
 * Checks how ConfigurationManager reads word lists and level settings from the Config folder of
 * one version. Each test writes files under the temp folder first and then asks a manager for
 * them, since a file is kept in memory after its first read.
 */
using Quillrush.Data;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Data;

public sealed class ConfigurationManagerTests : TempFolderTest
{

    /// <summary>
    /// A trailing line feed yields a last empty entry, so "CAT\n\nDOG\n" gives four entries, and an
    /// empty file gives one.
    /// </summary>
    [Theory]
    [InlineData("CAT\nDOG", new[] { "CAT", "DOG" })]
    [InlineData("CAT\r\nDOG\r\n", new[] { "CAT", "DOG", "" })]
    [InlineData("CAT\n\nDOG\n", new[] { "CAT", "", "DOG", "" })]
    [InlineData("", new[] { "" })]
    public void Word_files_split_at_line_feeds_drop_carriage_returns_and_keep_empty_lines(string text, string[] expected)
    {
        Temp.WriteFile("Config/4/noun.txt", text);

        Assert.Equal(expected, Manager(4).GetNouns());
    }

    [Fact]
    public void LoadAllWords_lists_adjectives_adverbs_nouns_prepositions_then_verbs()
    {
        foreach (var name in new[] { "adjective", "adverb", "noun", "preposition", "verb" })
        {
            // Each file holds its own name in capitals, so the result shows which file every word
            // came from.
            Temp.WriteFile($"Config/2/{name}.txt", name.ToUpperInvariant());
        }

        Assert.Equal(["ADJECTIVE", "ADVERB", "NOUN", "PREPOSITION", "VERB"], Manager(2).LoadAllWords());
    }

    [Fact]
    public void Files_are_read_once_and_cached_for_the_run()
    {
        Temp.WriteFile("Config/1/verb.txt", "RUN");
        var manager = Manager(1);
        // This first read fills the cache; without it the manager would pick up WALK below.
        manager.GetVerbs();

        Temp.WriteFile("Config/1/verb.txt", "WALK");

        Assert.Equal(["RUN"], manager.GetVerbs());
    }

    /// <summary>
    /// Null means the file is never written. A null games list must also come back as an empty
    /// list, so callers can loop over it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("{\"games\": null}")]
    public void Missing_or_damaged_files_read_as_empty(string? difficulties)
    {
        if (difficulties != null)
        {
            Temp.WriteFile("Config/1/levelgame-difficulties.json", difficulties);
        }

        var manager = Manager(1);

        Assert.Empty(manager.GetLevelGameConfigurations().games);
        Assert.Empty(manager.GetDictionary());
    }

    [Fact]
    public void Level_game_difficulties_are_read_by_their_keys()
    {
        // The key "difficultyMultipler" has to keep this exact spelling to match the field it
        // fills.
        Temp.WriteFile("Config/1/levelgame-difficulties.json", """
            {"games": [{"levelIndex": 2, "gameIndex": 5, "attackMultiplier": 1.5,
                        "healthMultiplier": 2, "defenseMultiplier": 0.5, "difficultyMultipler": 0.95}]}
            """);

        var game = Assert.Single(Manager(1).GetLevelGameConfigurations().games);

        Assert.Equal((2, 5, 1.5f, 2f, 0.5f, 0.95f),
            (game.levelIndex, game.gameIndex, game.attackMultiplier, game.healthMultiplier, game.defenseMultiplier, game.difficultyMultipler));
    }

    private ConfigurationManager Manager(int version) => new(version, new FileFolder(Temp.Path));
}
