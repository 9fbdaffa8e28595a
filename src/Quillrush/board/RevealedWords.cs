using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;

namespace Quillrush.Board;

/// <summary>
/// Development only ("--reveal-words FILE"): each new board's rows and hidden words are appended to a file that
/// window tests and play-testers read. The player's log never holds the words: they are the puzzle's answers.
/// </summary>
public static class RevealedWords
{
    private static readonly HostSlot<string?> FilePathSlot = new();

    /// <summary>The file boards are revealed to; none, the default, keeps every board's words secret.</summary>
    public static string? FilePath
    {
        get => FilePathSlot.Value;
        set => FilePathSlot.Value = value;
    }

    public static void Reveal(string rows, IEnumerable<string> words)
    {
        if (FilePath is not { } path)
        {
            return;
        }

        try
        {
            File.AppendAllText(path, $"Board: {rows} words: {string.Join(',', words)}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"cannot reveal the board's words to {path}: {e.Message}");
        }
    }
}
