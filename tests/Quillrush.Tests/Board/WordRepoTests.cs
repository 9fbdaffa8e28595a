/*
 * Tests WordRepo on small word lists written to a temporary folder: which words count as valid,
 * and which are drawn at random for a board. The two uses have separate sources, the dictionary
 * file for validity and the part-of-speech files for drawing. Repo writes the files and loads them
 * in one step, while Configuration only writes them, for tests that load twice or in the
 * background. Draws collects the distinct results of many calls, so a test can state the exact set
 * of words that may come.
 */
using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Tests.Board;

public sealed class WordRepoTests : TempFolderTest
{
    /// <summary>
    /// Gives each configuration a folder of its own, so two repos in one test do not overwrite each
    /// other's files.
    /// </summary>
    private int _versions;

    [Theory]
    [InlineData("cat", true)]
    [InlineData("Cat", true)]
    [InlineData("CAT", true)]
    [InlineData("ox", false)]
    [InlineData("seventy", true)]
    [InlineData("eighteen", false)]
    [InlineData("dog", false)]
    [InlineData("", false)]
    public void Valid_words_are_dictionary_lines_of_three_to_seven_letters_in_any_case(string word, bool valid)
    {
        // The Windows line ends must not become part of a word. ox (2 letters) and eighteen (8)
        // are in the file but outside the range, seventy (7) is just inside it, and dog is not
        // listed.
        var repo = Repo(nouns: "CAT", dictionary: "cAt\r\nox\r\nseventy\r\neighteen\r\n");

        Assert.Equal(valid, repo.IsValidWord(word));
    }

    [Fact]
    public void Exclusions_are_honoured_while_any_short_enough_word_is_left()
    {
        var repo = Repo(nouns: "CAT\nDOG\nHORSE\nCAT", verbs: "RUN");

        // HORSE is too long for 3 and both copies of CAT are excluded, which leaves only RUN.
        var drawn = Draws(() => repo.GetRandomWord(3, ["CAT", "DOG"]));

        Assert.Equal(["RUN"], drawn);
    }

    [Fact]
    public void When_every_short_enough_word_is_excluded_the_exclusions_are_dropped()
    {
        var repo = Repo(nouns: "CAT\nDOG\nHORSE");

        // HORSE does not fit in 4 letters and the other two are excluded. A repeated word is
        // preferred to none, so both come back.
        var drawn = Draws(() => repo.GetRandomWord(4, ["CAT", "DOG"]));

        Assert.Equal(["CAT", "DOG"], drawn);
    }

    [Fact]
    public void Exclusions_compare_exactly_and_never_shrink_the_cached_candidates()
    {
        var repo = Repo(nouns: "CAT\nDOG");

        Assert.Equal(["CAT", "DOG"], Draws(() => repo.GetRandomWord(3, ["cat", "dog"])));
        Assert.Equal(["DOG"], Draws(() => repo.GetRandomWord(3, ["CAT"])));
        // CAT is drawn again after a call that excluded it, so excluding works on a copy of the
        // candidates.
        Assert.Equal(["CAT", "DOG"], Draws(() => repo.GetRandomWord(3, null)));
    }

    [Fact]
    public void No_exclusions_and_an_empty_exclusion_list_draw_alike_with_duplicates_weighted()
    {
        var repo = Repo(nouns: "CAT\nCAT\nCAT\nDOG", random: new Random(7));
        // The same seed keeps both repos in step, so the lists match only if both calls use up the
        // random numbers alike.
        var twin = Repo(nouns: "CAT\nCAT\nCAT\nDOG", random: new Random(7));

        var withNone = Enumerable.Range(0, 400).Select(_ => repo.GetRandomWord(3, null)).ToList();
        var withEmpty = Enumerable.Range(0, 400).Select(_ => twin.GetRandomWord(3, [])).ToList();

        Assert.Equal(withNone, withEmpty);
        // Three of the four lines are CAT, so about 300 of 400 draws are expected.
        Assert.InRange(withNone.Count(w => w == "CAT"), 250, 350);
    }

    [Fact]
    public void Only_words_up_to_the_length_asked_are_drawn_and_none_when_there_is_none()
    {
        var repo = Repo(nouns: "CAT\nHORSE\n", verbs: "GALLOP");

        // The limit is inclusive: HORSE has exactly 5 letters and GALLOP 6. The line break at the
        // end of the file adds no empty word.
        Assert.Equal(["CAT", "HORSE"], Draws(() => repo.GetRandomWord(5, null)));
        Assert.Null(repo.GetRandomWord(2, null));
        Assert.Null(new WordRepo().GetRandomWord());
    }

    [Fact]
    public void Setup_twice_leaves_the_same_board_list()
    {
        var configuration = Configuration(nouns: "CAT\nDOG\n", dictionary: "cat\n");
        var repo = new WordRepo();

        repo.Setup(configuration);
        // The second call must replace the words; appending them would give a count of 4.
        repo.Setup(configuration);

        Assert.Equal((2, 1), (repo.BoardWordCount, repo.DictionaryCount));
        Assert.Equal(["CAT", "DOG"], Draws(repo.GetRandomWord));
    }

    [Fact]
    public void Words_loaded_in_the_background_are_there_for_the_first_reader_and_a_later_load_replaces_them()
    {
        var repo = new WordRepo();

        repo.SetupInBackground(Configuration(nouns: "CAT\nDOG\n", dictionary: "cat\n"));
        // Nothing here waits for the load, so the reader itself has to wait until the words are
        // there.
        Assert.True(repo.IsValidWord("CAT"));
        Assert.Equal(["CAT", "DOG"], Draws(repo.GetRandomWord));

        repo.SetupInBackground(Configuration(nouns: "OWL\n", dictionary: "owl\n"));
        Assert.Equal((1, 1), (repo.BoardWordCount, repo.DictionaryCount));
        Assert.Equal("OWL", repo.GetRandomWord(3, null));
    }

    /// <summary>
    /// With 300 draws from a handful of words, missing one is practically impossible. The ordinal
    /// sort makes the result independent of the order drawn.
    /// </summary>
    private static List<string?> Draws(Func<string?> draw) =>
        [.. Enumerable.Range(0, 300).Select(_ => draw()).Distinct().Order(StringComparer.Ordinal)];

    private WordRepo Repo(string nouns, string verbs = "", string dictionary = "", Random? random = null)
    {
        var repo = new WordRepo(random);
        repo.Setup(Configuration(nouns, verbs, dictionary));
        return repo;
    }

    private ConfigurationManager Configuration(string nouns, string verbs = "", string dictionary = "")
    {
        var version = ++_versions;
        // Writes all six lists, leaving those a test does not name empty.
        foreach (var (name, text) in new[] { ("adjective", ""), ("adverb", ""), ("noun", nouns), ("preposition", ""), ("verb", verbs), ("words_alpha", dictionary) })
        {
            Temp.WriteFile($"Config/{version}/{name}.txt", text);
        }

        return new ConfigurationManager(version, new FileFolder(Temp.Path));
    }
}
