using Quillrush.Server.GameServer.Battle;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The words a test player can trace on a board the server dealt, from the game's own word lists.</summary>
internal static class BoardWords
{
    private static readonly WordLists Words = WordLists.Load(Path.Combine(AppContext.BaseDirectory, "content", "config", "bundle"));

    /// <summary>Every dictionary word standing in a row or column of the board, either way, weakest first so the battle lasts a few turns.</summary>
    public static Queue<string> On(IReadOnlyList<string> rows)
    {
        var lines = rows.Concat(Enumerable.Range(0, rows[0].Length).Select(x => new string([.. rows.Select(row => row[x])]))).ToList();
        lines.AddRange(lines.Select(line => new string([.. line.Reverse()])).ToList());
        var found = lines.SelectMany(line => Enumerable.Range(0, line.Length).SelectMany(start =>
                Enumerable.Range(WordLists.MinLength, WordLists.MaxLength - WordLists.MinLength + 1)
                    .Where(length => start + length <= line.Length).Select(length => line.Substring(start, length))))
            .Where(Words.Contains).Distinct().OrderBy(WordDamage.Score);
        return new Queue<string>(found);
    }
}
