namespace Quillrush.AI.Simulation;

/// <summary>
/// The local player of a simulated battle: finds words on the board at a pace set by its skill
/// (0 slow, 1 quick) and, the more skilled, the more tries it gets at spotting one.
/// </summary>
internal sealed class ScriptedPlayer(float skill, WordSearch search, Random random)
{
    private float _untilNextWord = SecondsBetweenWords(skill);

    /// <summary>Mean seconds between words: 12 at skill 0 down to 2 at skill 1.</summary>
    public static float SecondsBetweenWords(float skill) => Difficulty.Lerp(12f, 2f, skill);

    public IReadOnlyList<string> WordsFound => search.WordsFound;

    /// <summary>Lets time pass during the player's turn; returns a word when one is found now.</summary>
    public string? Play(float deltaTime, Func<int, int, string> letterAt)
    {
        _untilNextWord -= deltaTime;
        if (_untilNextWord > 0)
        {
            return null;
        }

        _untilNextWord = SecondsBetweenWords(skill) * (0.5f + (float)random.NextDouble());
        var tries = 1 + (int)(Math.Clamp(skill, 0f, 1f) * 9);
        for (var i = 0; i < tries; i++)
        {
            if (search.Attempt(letterAt, anchorRetried: false) is { } word)
            {
                return word;
            }
        }

        return null;
    }
}
