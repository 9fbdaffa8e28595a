/*
 * Drives a BoardSelection over a fixed letter grid by passing it cells as a finger would touch
 * them, then checks the chosen cells, the redraws and the reports to the word board. The
 * constructor links the selection to a GameState, gives the local player the turn and starts play,
 * since nothing can be selected otherwise. Tests then change that state to end the turn or stop
 * play. Reports and redraws are kept in order, so the tests can check the sequence as well as the
 * result.
 */
using Quillrush.Board;
using Quillrush.Model;

namespace Quillrush.Tests.Board;

public sealed class BoardSelectionTests : IDisposable
{
    private const string Local = "hero";
    private const string Opponent = "Grumble";

    // Rows as seen from y = 0 upward; the T, A, C of row 0 spell CAT when read backwards.
    private static readonly string[] Rows =
    [
        "TACXYZ",
        "QUIZEB",
        "DOGSUN",
        "RAINEE",
        "FOXHEN",
        "MOONKL",
        "JARBUS",
    ];

    private readonly GameState _state = new();
    private readonly List<(string Word, int Score, string Cells, bool IsTouchEnd, string PlayerId)> _reports = [];
    private readonly List<string> _redraws = [];
    private readonly BoardSelection _selection;
    private readonly IDisposable _turns;

    public BoardSelectionTests()
    {
        var chars = new string[WordBoard.Columns, WordBoard.Rows];
        for (var x = 0; x < WordBoard.Columns; x++)
        {
            for (var y = 0; y < WordBoard.Rows; y++)
            {
                // Rows is written row by row, so the indices swap here: chars[3, 1] is the Z of
                // QUIZEB.
                chars[x, y] = Rows[y][x].ToString();
            }
        }

        // Each redraw is noted as a sign and a cell, so "+32" lights column 3, row 2 and "-32"
        // puts it out.
        _selection = new BoardSelection(_state, Local, chars, new Recorder(_reports), (cell, on) => _redraws.Add($"{(on ? "+" : "-")}{cell.X}{cell.Y}"));
        // Follows the turns before the first one is given, so the selection learns that the local
        // player holds it.
        _turns = _selection.FollowTurns(_ => { });
        _state.ActiveTurnPlayerIdRx.Value = Local;
        _state.GameSateRx.Value = GameConstants.GAME_STATE_PLAYING;
        // Drops anything reported while the state was being set up, so that tests see only their
        // own reports.
        _reports.Clear();
    }

    public void Dispose()
    {
        _turns.Dispose();
        _state.Dispose();
    }

    /// <summary>
    /// The longer distance picks the axis, and a tie goes along x: from 22, the cell 43 gives 22 32
    /// 42, and 33 gives 22 32. Each hit is measured from the anchor, not from the last cell, so
    /// going 24 and then 42 swings the line round.
    /// </summary>
    [Theory]
    [InlineData("22 43", "22 32 42", "+22 +32 +42")]
    [InlineData("22 33", "22 32", "+22 +32")]
    [InlineData("22 20", "22 21 20", "+22 +21 +20")]
    [InlineData("22 02", "22 12 02", "+22 +12 +02")]
    [InlineData("22 42 22", "22", "+22 +32 +42 -32 -42")]
    [InlineData("22 42 32", "22 32", "+22 +32 +42 -42")]
    [InlineData("22 24 42", "22 32 42", "+22 +23 +24 -23 -24 +32 +42")]
    [InlineData("22 99 43", "22 32 42", "+22 +32 +42")]
    public void The_selection_is_a_straight_line_from_the_anchor_redrawing_only_what_changes(string path, string cells, string redraws)
    {
        foreach (var hit in path.Split(' '))
        {
            // The path entry 99 stands for a finger off the board and is passed as null, which
            // leaves the selection as it was.
            _selection.HighlightLetters(hit == "99" ? null : new GridPoint(hit[0] - '0', hit[1] - '0'));
        }

        Assert.Equal(cells, Cells(_selection.Cells));
        Assert.Equal(redraws, string.Join(' ', _redraws));
    }

    [Fact]
    public void Dragging_reports_the_text_and_score_and_release_submits_it_then_clears_the_labels()
    {
        _selection.HighlightLetters(new GridPoint(0, 1));
        _selection.HighlightLetters(new GridPoint(3, 1));
        _selection.Release();

        Assert.Equal(("QUIZ", 22, "01 11 21 31", false, Local), _reports[^3]);
        Assert.Equal(("QUIZ", 22, "01 11 21 31", true, Local), _reports[^2]);
        // The empty report that clears the labels is not marked as a touch end, so it cannot pass
        // for a second submission.
        Assert.Equal(("", 0, "", false, Local), _reports[^1]);
        Assert.Empty(_selection.Cells);
    }

    [Fact]
    public void While_confused_the_selection_reads_backwards()
    {
        _selection.IsConfused = true;

        _selection.HighlightLetters(new GridPoint(0, 0));
        _selection.HighlightLetters(new GridPoint(2, 0));

        // The cells run T, A, C from the left, and the confused selection reports them from the
        // far end.
        Assert.Equal(("CAT", 5), (_reports[^1].Word, _reports[^1].Score));
    }

    [Theory]
    [InlineData(GameConstants.GAME_STATE_PLAYING, Opponent)]
    [InlineData(GameConstants.GAME_STATE_INTERMISSION, Local)]
    [InlineData(GameConstants.GAME_STATE_PAUSED, Local)]
    public void Nothing_is_selected_outside_play_or_outside_the_local_turn(int gameState, string turnHolder)
    {
        _state.ActiveTurnPlayerIdRx.Value = turnHolder;
        _state.GameSateRx.Value = gameState;
        // Changing the turn or the state can itself cause reports, which are not what this test is
        // about.
        _reports.Clear();

        _selection.HighlightLetters(new GridPoint(1, 1));
        _selection.Release();

        Assert.Empty(_selection.Cells);
        // Reports of other kinds are allowed; what must not happen is a submission.
        Assert.DoesNotContain(_reports, r => r.IsTouchEnd);
    }

    [Fact]
    public void A_selection_held_when_the_turn_passes_is_submitted_for_the_previous_holder()
    {
        _selection.HighlightLetters(new GridPoint(0, 2));
        _selection.HighlightLetters(new GridPoint(2, 2));

        // Passing the turn acts like a release. The word goes out under the old holder's id even
        // though the state already names the new one.
        _state.ActiveTurnPlayerIdRx.Value = Opponent;

        Assert.Contains(("DOG", 5, "02 12 22", true, Local), _reports);
        Assert.Empty(_selection.Cells);
        Assert.Equal(Opponent, _selection.CurrentTurnPlayerId);
    }

    private static string Cells(IEnumerable<GridPoint>? cells) => string.Join(' ', cells?.Select(c => $"{c.X}{c.Y}") ?? []);

    private sealed class Recorder(List<(string, int, string, bool, string)> reports) : IWordBoard
    {
        /// <summary>
        /// Turns the cells into text at once, so later changes to the selection cannot alter a
        /// stored report.
        /// </summary>
        public void DidHighlightWord(string word, int score, IReadOnlyList<GridPoint>? highlightedGridPoints, bool isTouchEnd, string playerId) =>
            reports.Add((word, score, Cells(highlightedGridPoints), isTouchEnd, playerId));
    }
}
