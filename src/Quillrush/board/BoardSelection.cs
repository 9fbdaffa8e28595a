using Quillrush.Engine.Core;
using Quillrush.Model;
using R3;

namespace Quillrush.Board;

/// <summary>
/// The rules of tracing a word on the board, without the widgets: when the player may select, how the
/// selection follows the pointer, what it reads (backwards while confused), and what is reported on
/// release and when the turn passes. The board widget hit-tests the pointer and redraws the cells it is told to.
/// </summary>
public sealed class BoardSelection(GameState gameState, string localUserId, string[,] chars, IWordBoard? wordBoardDelegate, Action<GridPoint, bool> redrawCell)
{
    private readonly SelectionLine _highlightedLetters = new();
    private string _highlightedTextValue = string.Empty;
    private string _currentTurnPlayerId = string.Empty;

    public bool IsConfused { get; set; }

    public IReadOnlyList<GridPoint> Cells => _highlightedLetters.Cells;

    public string Text => _highlightedTextValue;

    public string CurrentTurnPlayerId => _currentTurnPlayerId;

    /// <summary>Whether the turn (its countdown included) is the player's own.</summary>
    public bool IsLocalTurn => gameState.ActiveTurnPlayerIdRx.Value == localUserId;

    /// <summary>Whether the player may trace now: the board is in play and the turn is theirs.</summary>
    public bool CanTrace => gameState.GameSateRx.Value == GameConstants.GAME_STATE_PLAYING && IsLocalTurn;

    /// <summary>Shows <paramref name="path"/> as a drag along it would (typed letters): a new start drops the old selection unsent.</summary>
    public void Show(IReadOnlyList<GridPoint> path)
    {
        if (!CanTrace)
        {
            return;
        }

        if (path.Count == 0 || (_highlightedLetters.Count > 0 && !_highlightedLetters.Cells[0].Equals(path[0])))
        {
            Cancel();
        }

        if (path.Count > 0)
        {
            HighlightLetters(path[0]);
            HighlightLetters(path[^1]);
        }
    }

    /// <summary>Drops the selection without submitting it.</summary>
    public void Cancel()
    {
        foreach (var cell in _highlightedLetters.Cells)
        {
            redrawCell(cell, false);
        }

        _highlightedLetters.Clear();
        _highlightedTextValue = string.Empty;
        wordBoardDelegate?.DidHighlightWord(string.Empty, 0, null, isTouchEnd: false, gameState.ActiveTurnPlayerIdRx.Value);
    }

    /// <summary>
    /// Follows the turn holder: a selection still held when the turn passes is submitted for the
    /// previous holder, then <paramref name="turnChanged"/> runs with the new holder's id.
    /// </summary>
    public IDisposable FollowTurns(Action<string> turnChanged) =>
        gameState.ActiveTurnPlayerIdRx.Subscribe(id =>
        {
            if (string.IsNullOrWhiteSpace(id))
            {
                return;
            }

            var previous = _currentTurnPlayerId;
            _currentTurnPlayerId = id;
            RemoveHighlightedLetters(previous, isTouchEnd: true, isTurnOver: true);
            turnChanged(id);
        });

    /// <summary>The pointer is over <paramref name="hit"/> (none: off the board) while pressed or dragging.</summary>
    public void HighlightLetters(GridPoint? hit)
    {
        if (!CanTrace || hit == null)
        {
            return;
        }

        var (dropped, added) = _highlightedLetters.MoveTo(hit);
        foreach (var cell in dropped)
        {
            redrawCell(cell, false);
        }

        foreach (var cell in added)
        {
            redrawCell(cell, true);
        }

        _highlightedTextValue = _highlightedLetters.Text(chars, IsConfused);
        wordBoardDelegate?.DidHighlightWord(_highlightedTextValue, _highlightedLetters.Score(chars), _highlightedLetters.Copy(),
            isTouchEnd: false, gameState.ActiveTurnPlayerIdRx.Value);
    }

    /// <summary>The pointer was released.</summary>
    public void Release() => RemoveHighlightedLetters(_currentTurnPlayerId, isTouchEnd: true, isTurnOver: false);

    public void RemoveHighlightedLetters(string playerId, bool isTouchEnd, bool isTurnOver)
    {
        if (!IsLocalTurn && !isTurnOver)
        {
            return;
        }

        if (_highlightedLetters.Count > 0)
        {
            try
            {
                var copy = _highlightedLetters.Copy();
                wordBoardDelegate?.DidHighlightWord(_highlightedTextValue, _highlightedLetters.Score(chars), copy, isTouchEnd, playerId);
                foreach (var cell in copy)
                {
                    redrawCell(cell, false);
                }
            }
            catch (Exception e)
            {
                Logger.Error(string.Format(" FAILED TO REMOVE HIGHLIGHT LETTERS. Is touch end: {0}.. wiht EXECEPTION:", isTouchEnd));
                Logger.Error(e.Message);
            }
        }

        _highlightedLetters.Clear();
        _highlightedTextValue = string.Empty;
        wordBoardDelegate?.DidHighlightWord(string.Empty, 0, null, isTouchEnd: false, playerId);
    }
}
