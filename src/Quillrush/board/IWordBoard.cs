namespace Quillrush.Board;

/// <summary>Receives what the player traces on the board: the text while dragging, the submission on release.</summary>
public interface IWordBoard
{
    void DidHighlightWord(string word, int score, IReadOnlyList<GridPoint>? highlightedGridPoints, bool isTouchEnd, string playerId);
}
