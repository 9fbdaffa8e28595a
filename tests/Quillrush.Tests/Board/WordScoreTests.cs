/*
 * Checks that WordBoard.GetScore sums letter values alike for a string and for a sequence of
 * one-letter strings.
 */
using Quillrush.Board;

namespace Quillrush.Tests.Board;

public sealed class WordScoreTests
{
    [Theory]
    [InlineData("CAT", 5)]
    [InlineData("QUIZ", 22)]
    [InlineData("JUKEBOX", 8 + 1 + 5 + 1 + 3 + 1 + 8)]
    [InlineData("AEILNORSTU", 10)]
    [InlineData("DGBCMPFHVWY", 2 + 2 + 3 + 3 + 3 + 3 + 4 + 4 + 4 + 4 + 4)]
    [InlineData("", 0)]
    [InlineData("cat", 0)]
    public void A_word_scores_the_sum_of_its_letter_values(string word, int score)
    {
        Assert.Equal(score, WordBoard.GetScore(word));
        Assert.Equal(score, WordBoard.GetScore(word.Select(c => c.ToString())));
    }

    [Fact]
    public void A_selection_scores_the_same_in_either_direction()
    {
        Assert.Equal(WordBoard.GetScore(["C", "A", "T"]), WordBoard.GetScore(["T", "A", "C"]));
    }
}
