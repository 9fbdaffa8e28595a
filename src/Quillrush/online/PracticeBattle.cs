using Quillrush.Model;
using Quillrush.Story;

namespace Quillrush.State;

/// <summary>
/// What the matchmaking screen offers when no player comes: a battle against the story's computer opponent at
/// the game the player has reached, marked as practice, so it moves no rating, costs no life and leaves the
/// story and its leaderboards alone.
/// </summary>
public sealed record PracticeBattle(string OpponentName, GameInfo GameInfo)
{
    public const string OfferFormat = "No player found \u2014 practise against {0}?";
    public const string OpponentSuffix = " (practice)";
    public const string ForfeitHintName = "ForfeitHint";
    public const string ForfeitHint = "A practice battle costs no life, won, lost or left.";

    /// <summary>"No player found — practise against Smudge?"</summary>
    public string Offer => string.Format(System.Globalization.CultureInfo.InvariantCulture, OfferFormat, OpponentName);

    /// <summary>The battle the player would practise; none without a story.</summary>
    public static PracticeBattle? For(StoryLevels? story)
    {
        var level = story?.GetCurrentLevelConfigPlaying();
        if (story == null || level == null || level.games.Count == 0)
        {
            return null;
        }

        var next = story.GetNextStoryGameIndex();
        var info = story.GetGameAtIndex(next >= 0 ? next : level.games.Count - 1);
        if (info == null)
        {
            return null;
        }

        var name = info.Opponent.DisplayName;
        info.LevelGameId = null;
        info.IsPractice = true;
        info.IsBattleGame = true;
        info.IsAiOpponent = true;
        info.Opponent.DisplayName = name + OpponentSuffix;
        return new PracticeBattle(name, info);
    }
}
