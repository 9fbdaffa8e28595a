namespace Quillrush.Board;

/// <summary>Tracing by typing: the typed letters are shown where they stand on the board, as a drag would show them.</summary>
public partial class WordBoard
{
    private string _typed = string.Empty;

    /// <summary>Whether letters typed now trace (the player's own turn in play), so a letter key is no shortcut then.</summary>
    public bool TakesLetters => _selection?.CanTrace == true;

    /// <summary>Whether the turn is the player's, its countdown included: letters may come any moment, so no letter is a shortcut.</summary>
    public bool IsOwnTurn => _selection?.IsLocalTurn == true;

    public string TypedLetters => _selection?.Cells.Count > 0 ? _typed : string.Empty;

    /// <summary>Adds a letter where it continues a run on the board; false, the trace unchanged, where none does.</summary>
    public bool Type(char letter)
    {
        if (!TakesLetters || !char.IsLetter(letter))
        {
            return false;
        }

        var letters = TypedLetters + letter;
        if (TypedPath.Find(_chars, letters, _selection.Cells) is not { } path)
        {
            return false;
        }

        _typed = letters;
        _selection.Show(path);
        return true;
    }

    /// <summary>Takes the last typed letter back; false when nothing was typed.</summary>
    public bool EraseLetter()
    {
        var typed = TypedLetters;
        if (typed.Length == 0 || !TakesLetters)
        {
            return false;
        }

        _typed = typed[..^1];
        _selection.Show([.. _selection.Cells.Take(_typed.Length)]);
        return true;
    }

    /// <summary>Sends the typed word as lifting the finger would; false when nothing was typed.</summary>
    public bool SubmitTyped()
    {
        if (TypedLetters.Length == 0)
        {
            return false;
        }

        _typed = string.Empty;
        Release();
        return true;
    }

    /// <summary>Drops the typed letters unsent; false when there were none.</summary>
    public bool ClearTyped()
    {
        if (TypedLetters.Length == 0)
        {
            return false;
        }

        _typed = string.Empty;
        _selection.Cancel();
        ApplyChangesHeldForRelease();
        return true;
    }
}
