namespace Quillrush.Server.GameServer.Battle;

/// <summary>
/// The game's word lists, read from its configuration sources: the dictionary (words_alpha, 3 to 7
/// letters) judges traces, the part-of-speech lists are the words boards hide.
/// </summary>
public sealed class WordLists : IWordDictionary
{
    public const int MinLength = WordLimits.Min;
    public const int MaxLength = WordLimits.Max;

    private static readonly string[] BoardLists = ["adjective", "adverb", "noun", "preposition", "verb"];

    private readonly HashSet<string> _dictionary;

    public WordLists(IEnumerable<string> dictionary, IEnumerable<string> boardWords)
    {
        _dictionary = new HashSet<string>(dictionary.Where(w => w.Length is >= MinLength and <= MaxLength), StringComparer.OrdinalIgnoreCase);
        BoardWords = [.. boardWords.Where(w => w.Length >= MinLength)];
    }

    public IReadOnlyList<string> BoardWords { get; }

    public int DictionaryCount => _dictionary.Count;

    /// <exception cref="IOException">A list is missing from the folder.</exception>
    public static WordLists Load(string folder) =>
        new(ReadList(folder, "words_alpha"), BoardLists.SelectMany(name => ReadList(folder, name)));

    public bool Contains(string word) => _dictionary.Contains(word);

    private static IEnumerable<string> ReadList(string folder, string name) =>
        File.ReadLines(Path.Combine(folder, name + ".txt")).Select(line => line.Trim()).Where(line => line.Length > 0);
}
