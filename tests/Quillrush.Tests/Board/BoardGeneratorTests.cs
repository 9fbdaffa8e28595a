/*
 * Drives BoardGenerator.Generate with a controlled word source and random source, then reads the
 * filled cells and the reported words back. Two tests run many seeds over word lists; the others
 * go through Generator, whose word queue and scripted draws fix the placements. A placed word uses
 * one draw for the axis (low for y, high for x) and one for the direction (low for forwards, high
 * for backwards), so the scripted draws read as pairs unless an axis is drawn again.
 */
using Quillrush.Board;
using Quillrush.Protocol;

namespace Quillrush.Tests.Board;

public sealed class BoardGeneratorTests
{
    private readonly string[,] _chars = new string[WordBoard.Columns, WordBoard.Rows];
    private readonly List<string> _words = [];
    /// <summary>
    /// Filled by the word source that Generator builds, one entry per call in order, so a test can
    /// check the lengths asked for and the number of attempts.
    /// </summary>
    private readonly List<(int MaxLength, string[]? Exclusions)> _requests = [];

    [Fact]
    public void Random_boards_hold_a_letter_in_every_cell()
    {
        string[] list = ["cat", "house", "by", "wonders", "Quiz", "e", "to", "garden", "o'clock"];
        for (var seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            // The index is drawn over the whole list but applied to the words that fit, so it can
            // run past them and give null; the generator then also has to cope with attempts that
            // bring no word.
            var generator = new BoardGenerator((max, _) => list.Where(w => w.Length <= max).ElementAtOrDefault(random.Next(list.Length)), random);

            generator.Generate(_chars, _words);

            foreach (var cell in _chars)
            {
                Assert.Matches("^[A-Z]$", cell);
            }
        }
    }

    [Fact]
    public void Every_word_a_board_reports_can_be_traced_whole_along_a_row_or_a_column()
    {
        var bundle = Path.Combine(AppContext.BaseDirectory, "content", "config", "bundle");
        var boardWords = new[] { "noun.txt", "verb.txt", "adjective.txt", "adverb.txt", "preposition.txt" }
            .SelectMany(file => File.ReadAllLines(Path.Combine(bundle, file)))
            .Where(word => word.Length > 0)
            .ToArray();
        for (var seed = 0; seed < 500; seed++)
        {
            var random = new Random(seed);
            var generator = new BoardGenerator(
                (max, excluded) =>
                {
                    var fitting = boardWords.Where(w => w.Length <= max && excluded?.Contains(w) != true).ToArray();
                    return fitting.Length == 0 ? null : fitting[random.Next(fitting.Length)];
                },
                random);
            _words.Clear();

            generator.Generate(_chars, _words);

            var lines = Enumerable.Range(0, WordBoard.Columns).Select(Column).Concat(Enumerable.Range(0, WordBoard.Rows).Select(Row)).ToList();
            // A word laid backwards reads reversed, so both directions count. The match is
            // ordinal, so a reported word must have the same letter case as the cells.
            Assert.All(_words, word => Assert.True(
                lines.Any(line => line.Contains(word, StringComparison.Ordinal) || line.Contains(new string(word.Reverse().ToArray()), StringComparison.Ordinal)),
                $"seed {seed}: {word} is not on the board {string.Join('/', lines.Take(WordBoard.Columns))}"));
        }
    }

    [Fact]
    public void A_word_along_y_stops_short_of_a_word_laid_along_x_from_an_earlier_column()
    {
        // "ABC" fills column 0 up to row 2, "ABCDEF" along x fills row 3, "GHI" the rest of column 0; column 1
        // then has three empty cells below row 3, so its word along y is asked for at most three letters.
        var generator = Generator(["ABC", "ABCDEF", "GHI", "JKL"], 0.1, 0.1, 0.9, 0.1, 0.1, 0.1, 0.1, 0.1);

        generator.Generate(_chars, _words);

        Assert.Equal("ABCDEF", Row(3));
        Assert.Equal(3, _requests[3].MaxLength);
        // JKL takes rows 0 to 2, and the B is the second letter of ABCDEF, already lying in row 3.
        Assert.Equal("JKLB", Column(1)[..4]);
    }

    [Fact]
    public void Words_start_at_the_first_empty_cell_column_by_column_in_all_four_ways()
    {
        // Column 0 along y forwards, column 1 along y backwards, then from (2, 0) along x backwards, (2, 1) along x forwards.
        var generator = Generator(["ABCDEFG", "HIJKLMN", "WORD", "CAT"], 0.1, 0.1, 0.2, 0.9, 0.9, 0.9, 0.9, 0.1);

        generator.Generate(_chars, _words);

        Assert.Equal("ABCDEFG", Column(0));
        Assert.Equal("NMLKJIH", Column(1));
        Assert.Equal("DROW", Row(0)[2..]);
        Assert.Equal("CAT", Row(1)[2..5]);
        Assert.Equal(["ABCDEFG", "HIJKLMN", "WORD", "CAT"], _words.Take(4));
        Assert.Equal((7, null), _requests[0]);
        // From column 2 of 6, a word along x has 6 - 2 = 4 cells.
        Assert.Equal(4, _requests[2].MaxLength);
        Assert.Equal(["ABCDEFG", "HIJKLMN"], _requests[2].Exclusions!);
    }

    [Fact]
    public void Placing_stops_once_five_or_fewer_letters_remain()
    {
        // The board has 6 x 7 = 42 cells. Five words of seven letters leave 7 and AB leaves 5, so
        // ZZ is never asked for.
        var generator = Generator(["ABCDEFG", "ABCDEFG", "ABCDEFG", "ABCDEFG", "ABCDEFG", "AB", "ZZ"]);

        generator.Generate(_chars, _words);

        Assert.Equal(6, _requests.Count);
    }

    [Fact]
    public void Placing_stops_after_the_fifty_first_attempt_when_no_word_comes()
    {
        var generator = Generator([]);

        generator.Generate(_chars, _words);

        Assert.Equal(51, _requests.Count);
        Assert.Empty(_words);
    }

    [Fact]
    public void On_the_last_row_a_word_only_goes_along_x_and_a_low_draw_is_retried()
    {
        // The first two draws lay abcdef down column 0, which leaves (0, 6) as the first empty
        // cell. There 0.2 would choose y, so the axis is drawn again as 0.9 for x, and 0.1 lays
        // xyz forwards.
        var generator = Generator(["abcdef", "xyz"], 0.1, 0.1, 0.2, 0.9, 0.1);

        generator.Generate(_chars, _words);

        Assert.Equal("ABCDEF", Column(0)[..6]);
        Assert.Equal("XYZ", Row(6)[..3]);
    }

    private BoardGenerator Generator(string[] words, params double[] draws)
    {
        var next = new Queue<string>(words);
        return new BoardGenerator(
            (max, exclusions) =>
            {
                // Copied, so a recorded request keeps the exclusions as they stood at the time of
                // the call.
                _requests.Add((max, exclusions?.ToArray()));
                return next.TryDequeue(out var word) ? word : null;
            },
            new ScriptedRandom(draws));
    }

    private string Column(int x) => string.Concat(Enumerable.Range(0, WordBoard.Rows).Select(y => _chars[x, y]));

    private string Row(int y) => string.Concat(Enumerable.Range(0, WordBoard.Columns).Select(x => _chars[x, y]));
}
