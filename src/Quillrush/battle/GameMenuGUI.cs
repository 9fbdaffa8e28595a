/*
 * Scores a landed word twice: on the label of the side that found it, which is also where the word
 * flies, and in the running totals of the GameInfo that the results are later computed from.
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;

namespace Quillrush.UI.Menus;

/// <summary>The plain word game: words add their score to the scorer's label; no health, no damage.</summary>
public sealed class GameMenuGUI : Game
{
    public override bool IsPvpGame() => false;

    protected override SceneObject? FlightTarget(bool isLocal) => ScoreLabel(isLocal)?.SceneObject;

    protected override void WordLanded(string word, int score, string playerId, bool isLocal)
    {
        var label = ScoreLabel(isLocal);
        if (label != null)
        {
            // The label itself is the running count: "12" plus a word worth 5 becomes "17", and
            // text that is no number counts as 0.
            label.Value = string.Format("{0}", (int.TryParse(label.Value, out var shown) ? shown : 0) + score);
        }

        if (isLocal)
        {
            _gameInfo.UserScore += score;
            _gameInfo.WordStats.Add(new WordStat(word, string.Format("{0}", score), string.Empty));
        }
        else
        {
            _gameInfo.OpponentScore += score;
        }
    }

    private Text? ScoreLabel(bool isLocal) => isLocal ? PlayerScoreLabel : OpponentScoreLabel;
}
