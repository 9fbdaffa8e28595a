/*
 * Checks the words and story difficulty in the shipped configuration after a real round trip. The
 * constructor packs the source files, installs the package into a data folder and opens the
 * installed version through ConfigurationManager. The tests therefore read what a player's game
 * would read, and a fault in packing or installing fails them too. xUnit creates the class anew
 * for each test case, so every case has its own installation.
 */
using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Data;

/// <summary>Checks the configuration that ships, packed and installed exactly as the game does.</summary>
public sealed class ShippedContentTests : TempFolderTest
{
    private static readonly string Sources = Path.Combine(AppContext.BaseDirectory, "content", "config");
    private readonly ConfigurationManager _configuration;

    public ShippedContentTests()
    {
        var package = Temp.Combine("package");
        PackagedConfiguration.Build(Sources, package);
        // The installer returns the version it installed, and its number tells
        // ConfigurationManager which one to open. Null here would leave nothing to test.
        var installed = new ConfigurationInstaller(new FileFolder(Temp.Combine("data")), new FileFolder(package)).InstallPackaged();
        Assert.NotNull(installed);
        _configuration = new ConfigurationManager(installed.Number, new FileFolder(Temp.Combine("data")));
    }

    [Fact]
    public void Every_board_word_is_an_upper_case_word_the_player_can_find_in_the_dictionary()
    {
        var repo = new WordRepo();
        repo.Setup(_configuration);

        // Empty entries are dropped first, as they would fail the pattern of three to seven
        // capitals.
        var words = _configuration.LoadAllWords().Where(w => w.Length > 0).ToList();

        Assert.True(words.Count > 5000, $"only {words.Count} board words");
        Assert.All(words, word => Assert.Matches("^[A-Z]{3,7}$", word));
        Assert.DoesNotContain(words, word => !repo.IsValidWord(word));
        Assert.All([_configuration.GetAdjectives(), _configuration.GetAdverbs(), _configuration.GetNouns(), _configuration.GetPrepositions(), _configuration.GetVerbs()],
            list => Assert.True(list.Count > 40));
    }

    [Theory]
    [InlineData("nigger")]
    [InlineData("fuck")]
    [InlineData("cunt")]
    public void Slurs_and_obscenities_are_never_valid(string word)
    {
        var repo = new WordRepo();
        repo.Setup(_configuration);

        Assert.False(repo.IsValidWord(word));
    }

    [Fact]
    public void Story_difficulty_covers_four_levels_of_six_games_rising_within_each_level_and_across_levels()
    {
        var games = _configuration.GetLevelGameConfigurations().games;

        // The loop below requires games 0 to 5 in every level, so 24 games can only mean four
        // levels.
        Assert.Equal(24, games.Count);
        Assert.Equal(0.05f, games.Min(g => g.difficultyMultipler), 3);
        // Indexes start at 0, so level 3, game 5 is the last game of the story, and no other may
        // be harder.
        Assert.Equal(games.Single(g => g.levelIndex == 3 && g.gameIndex == 5).difficultyMultipler, games.Max(g => g.difficultyMultipler));
        foreach (var level in games.GroupBy(g => g.levelIndex))
        {
            var row = level.OrderBy(g => g.gameIndex).Select(g => g.difficultyMultipler).ToList();
            Assert.Equal(Enumerable.Range(0, 6), level.Select(g => g.gameIndex).Order());
            // A list equal to its sorted self never falls; two equal neighbours are allowed.
            Assert.Equal(row.Order(), row);
        }

        var levelStarts = games.Where(g => g.gameIndex == 0).OrderBy(g => g.levelIndex).Select(g => g.difficultyMultipler).ToList();
        Assert.Equal(levelStarts.Order(), levelStarts);
    }
}
