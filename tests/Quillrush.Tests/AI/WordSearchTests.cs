/*
 * Checks how the computer looks for words and how often it gets one right. WordSearch reads
 * candidate words outwards from an anchor cell of a small fixed board, with ScriptedRandom
 * supplying the draws that choose the anchor. WordSearchPacing turns a difficulty into a lowest
 * roll and a cooldown, then decides whether an attempt is real.
 */
using Quillrush.AI;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.AI;

public class WordSearchTests
{
    // Rows of the board as text, row 0 first; the letter at (x, y) is Rows[y][x].
    private static readonly string[] Rows =
    [
        "QXZQXZ",
        "QXZQXZ",
        "QXZQXZ",
        "QXZQXZ",
        "QXZQXZ",
        "QCATXZ",
        "QXZQXZ",
    ];

    private static string LetterAt(int x, int y) => Rows[y][x].ToString();

    /// <summary>
    /// The order is +x, -x, +y, -y, and a direction with fewer than three letters gives nothing.
    /// From (4, 5) on this board of 6 by 7, +x holds two letters, -x five, +y two and -y six, hence
    /// "5 4 3 | 6 5 4 3".
    /// </summary>
    [Theory]
    [InlineData(4, 5, "5 4 3 | 6 5 4 3")]
    [InlineData(0, 0, "6 5 4 3 | 7 6 5 4 3")]
    [InlineData(3, 4, "3 | 4 3 | 3 | 5 4 3")]
    [InlineData(1, 1, "5 4 3 | 6 5 4 3")]
    public void Candidates_run_from_the_anchor_in_each_direction_longest_first(int x, int y, string lengths)
    {
        var read = WordSearch.Candidates(LetterAt, x, y).Select(w => w.Length).ToList();

        Assert.Equal(lengths.Replace(" | ", " "), string.Join(" ", read));
    }

    [Fact]
    public void Candidates_read_away_from_the_anchor()
    {
        var words = WordSearch.Candidates(LetterAt, 4, 5).ToList();

        Assert.Equal("XTACQ", words[0]);
        Assert.Equal("XXXXXX", words[3]);
    }

    [Fact]
    public void A_word_found_once_is_never_found_again()
    {
        // Anchor (1, 5) "C": kept; +x reads CATXZ, CATX, CAT.
        var search = new WordSearch(w => w == "CAT", new ScriptedRandom(1, 5, 1, 5));

        Assert.Equal("CAT", search.Attempt(LetterAt, anchorRetried: false));
        // The same anchor is drawn again and reads the same candidates, so null can only come from
        // CAT being remembered.
        Assert.Null(search.Attempt(LetterAt, anchorRetried: false));
        Assert.Equal(["CAT"], search.WordsFound);
    }

    /// <summary>
    /// The first two draws put the anchor on the Q at (0, 0). A third draw of 0.49 keeps it, while
    /// 0.5 moves it to the C at (1, 5); with anchorRetried set there is no third draw.
    /// </summary>
    [Theory]
    [InlineData(false, new double[] { 0, 0, 0.49 }, "QQQ")]
    [InlineData(false, new double[] { 0, 0, 0.5, 1, 5 }, "CAT")]
    [InlineData(true, new double[] { 0, 0 }, "QQQ")]
    public void An_anchor_on_an_unlikely_letter_is_redrawn_once_half_the_time(bool anchorRetried, double[] draws, string found)
    {
        var search = new WordSearch(w => w is "CAT" or "QQQ", new ScriptedRandom(draws));

        Assert.Equal(found, search.Attempt(LetterAt, anchorRetried));
    }

    /// <summary>
    /// The rows fit a lowest roll of 10 + 90 × d and a cooldown of 4 - 3 × d, with a d of 2 treated
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 4f)]
    [InlineData(1f, 100f, 1f)]
    [InlineData(0.5f, 55f, 2.5f)]
    [InlineData(2f, 100f, 1f)]
    public void Difficulty_sets_the_lowest_roll_and_the_cooldown(float d, float min, float cooldown)
    {
        var pacing = new WordSearchPacing(d);

        Assert.Equal(min, pacing.CorrectDecisionMin);
        Assert.Equal(cooldown, pacing.MaxWordSearchCooldown);
    }

    /// <summary>
    /// A roll equal to what is needed counts: at d 0, 2 s of a 4 s cooldown is readiness 50, so 50
    /// passes and 49.9 fails. The catch-up comes in at 20 against 10 but not at 19.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 49.9f, 0, 0, false)]
    [InlineData(0f, 2f, 50f, 0, 0, true)]
    [InlineData(0f, 4f, 0f, 0, 0, true)]
    [InlineData(1f, 0f, 100f, 0, 0, true)]
    [InlineData(0.5f, 0.5f, 69f, 0, 0, false)]
    [InlineData(0.5f, 0.5f, 69f, 10, 20, true)]
    [InlineData(0.5f, 0.5f, 69f, 10, 19, false)]
    public void An_attempt_is_real_when_the_roll_beats_the_readiness(float d, float sinceLast, float roll, int opponentScore, int userScore, bool correct)
    {
        // d 0.5: cooldown 2.5 s, so 0.5 s is readiness 20, plus 20 × 0.5 = 30 (the roll needs 70); the catch-up adds 30.5.
        Assert.Equal(correct, new WordSearchPacing(d).IsCorrect(roll, sinceLast, opponentScore, userScore));
    }

    [Fact]
    public void At_full_difficulty_the_roll_is_always_100()
    {
        var pacing = new WordSearchPacing(1f);

        Assert.Equal(100f, pacing.Roll(new ScriptedRandom(0)));
        Assert.Equal(100f, pacing.Roll(new ScriptedRandom(0.999)));
    }
}
