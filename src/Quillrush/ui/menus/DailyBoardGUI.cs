/*
 * Shows a daily round and its results, and owns the clock but not the judging of words. StartClock
 * sets the time and Update counts it down, then calls TimeUp. DidHighlightWord takes the traces:
 * one in progress is only displayed, a released one goes to WordTraced, whose verdict becomes the
 * text. The score and found words change on screen only through ShowRound and ShowResults, so a
 * caller must show the round again after a word is found.
 */
using System.Globalization;
using Quillrush.Board;
using Quillrush.Daily;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>
/// Controller of the "DailyBoardMenu" screen: the round on the day's letters (clock, score, the traced word and
/// its verdict) and, once it ends, the results with the day's leaderboard.
/// </summary>
public sealed class DailyBoardGUI : Component, IWordBoard
{
    public Text? dateText;
    public Text? clockText;
    public Text? scoreText;
    public Text? tracedText;
    public Text? verdictText;
    public Text? foundText;
    public WordBoard? board;
    public Button? endButton;

    public SceneObject? resultsPanel;
    public Text? resultScoreText;
    public Text? resultWordsText;
    public Text? missedText;
    public Text? leadersText;
    public Text? neighboursText;
    public Button? shareButton;
    public Button? closeButton;

    /// <summary>A word traced and released: what the round made of it.</summary>
    public Func<string, DailyVerdict>? WordTraced { get; set; }

    /// <summary>Seconds left, counted down on the unscaled clock; the round ends when it reaches 0.</summary>
    public float SecondsLeft { get; private set; }

    public bool IsRunning { get; private set; }

    public Action? TimeUp { get; set; }

    public void StartClock(float seconds)
    {
        SecondsLeft = seconds;
        IsRunning = true;
        ShowClock();
    }

    /// <summary>
    /// Halts the countdown without calling TimeUp; SecondsLeft keeps its value.
    /// </summary>
    public void StopClock() => IsRunning = false;

    public void ShowRound(DailyRound round)
    {
        dateText?.Value = DailyProgress.Text(round.Day);
        scoreText?.Value = round.Score.ToString(CultureInfo.InvariantCulture);
        // Found is listed from its end, so the last word in it comes first.
        foundText?.Value = round.Found.Count == 0 ? "Trace a word across or down" : string.Join("  ", round.Found.Reverse());
        resultsPanel?.SetActive(false);
    }

    public void ShowResults(DailyRound round)
    {
        resultsPanel?.SetActive(true);
        resultsPanel?.SetAsLastSibling();
        resultScoreText?.Value = round.Score.ToString(CultureInfo.InvariantCulture);
        var count = round.Found.Count == 1 ? "1 word" : round.Found.Count + " words";
        resultWordsText?.Value = round.Found.Count == 0 ? "No words found"
            : $"{count}, longest {round.Longest}: {string.Join(", ", round.Found)}";
        missedText?.Value = round.Missed.Count == 0 ? "You found every hidden word!" : "Hidden and missed: " + string.Join(", ", round.Missed);
    }

    public void ShowLeaders(string leaders, string neighbours)
    {
        leadersText?.Value = leaders;
        neighboursText?.Value = neighbours;
    }

    public void DidHighlightWord(string word, int score, IReadOnlyList<GridPoint>? highlightedGridPoints, bool isTouchEnd, string playerId)
    {
        if (!isTouchEnd)
        {
            tracedText?.Value = word;
            return;
        }

        // A tap on one cell submits nothing, as in a battle.
        if (highlightedGridPoints is not { Count: > 1 } || WordTraced is not { } traced)
        {
            return;
        }

        // The points shown come from GetScore on the upper-case word, not from the score argument.
        verdictText?.Value = traced(word) switch
        {
            DailyVerdict.Found => $"{word.ToUpperInvariant()} +{WordBoard.GetScore(word.ToUpperInvariant())}",
            DailyVerdict.AlreadyFound => word.ToUpperInvariant() + " is found already",
            _ => word.ToUpperInvariant() + " is not a word",
        };
    }

    protected override void Update()
    {
        if (!IsRunning)
        {
            return;
        }

        // Clamped so that a frame longer than the time left ends on exactly 0: 0.01 s left less a
        // 0.02 s frame gives 0.
        SecondsLeft = Math.Max(0f, SecondsLeft - Context.Clock.UnscaledDeltaTime);
        ShowClock();
        if (SecondsLeft <= 0f)
        {
            // Cleared before the call, so TimeUp comes once per run of the clock and a handler may
            // call StartClock without its new run being switched off.
            IsRunning = false;
            TimeUp?.Invoke();
        }
    }

    private void ShowClock()
    {
        // Rounding up keeps 0:00 for the very end: 59.2 s left shows 1:00 and 0.3 s shows 0:01.
        var seconds = (int)Math.Ceiling(SecondsLeft);
        clockText?.Value = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
    }
}
