using Quillrush.Data;

namespace Quillrush.Board;

/// <summary>
/// The board word list (words the grid hides) and the dictionary (words a trace may spell).
/// Dictionary words are 3 to 7 letters and matched without regard to case.
/// </summary>
public sealed class WordRepo(Random? random = null)
{
    public const int MinWordLength = 3;
    public const int MaxWordLength = 7;

    // Exclusions are few next to the candidates, so a handful of random draws almost always lands on an
    // allowed word; only after that many misses is the allowed set listed in full.
    private const int DrawsBeforeListing = 16;

    private readonly Random _random = random ?? Random.Shared;
    private readonly List<string> _mWordsList = [];
    private readonly HashSet<string> _mDictionary = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, LengthCandidates> _filteredWordsByLength = [];
    private Task? _loading;

    public int BoardWordCount => Loaded()._mWordsList.Count;

    public int DictionaryCount => Loaded()._mDictionary.Count;

    /// <summary>
    /// Runs <see cref="Setup"/> on a worker thread, so start-up does not wait for the lists; whatever reads
    /// the words first (a battle's board, a judged trace) waits for it instead.
    /// </summary>
    public void SetupInBackground(ConfigurationManager configuration)
    {
        Loaded();
        _loading = Task.Run(() => Fill(configuration));
    }

    /// <summary>
    /// Fills both collections from the configuration, replacing what an earlier call put there.
    /// Blank lines of the word lists are skipped: the grid cannot hide an empty word.
    /// </summary>
    public void Setup(ConfigurationManager configuration)
    {
        Loaded();
        Fill(configuration);
    }

    public bool IsValidWord(string word) => Loaded()._mDictionary.Contains(word);

    /// <summary>A uniformly random entry of the board list; none when it is empty.</summary>
    public string? GetRandomWord() => Loaded()._mWordsList.Count == 0 ? null : _mWordsList[_random.Next(_mWordsList.Count)];

    private void Fill(ConfigurationManager configuration)
    {
        _mWordsList.Clear();
        _mDictionary.Clear();
        _filteredWordsByLength.Clear();

        foreach (var word in configuration.LoadAllWords())
        {
            if (word.Length > 0)
            {
                _mWordsList.Add(word);
            }
        }

        foreach (var line in configuration.GetDictionary())
        {
            if (line.Length is >= MinWordLength and <= MaxWordLength)
            {
                _mDictionary.Add(line);
            }
        }
    }

    /// <summary>
    /// A random board word of at most <paramref name="maxLength"/> characters, not in
    /// <paramref name="notMatching"/> (exact comparison) unless every such word is excluded.
    /// Without exclusions a word listed twice is twice as likely; with exclusions every allowed word is
    /// equally likely. None when no board word is short enough.
    /// </summary>
    public string? GetRandomWord(int maxLength, IReadOnlyCollection<string>? notMatching)
    {
        var candidates = Loaded().CandidatesUpTo(maxLength);
        if (candidates.All.Count == 0)
        {
            return null;
        }

        if (notMatching == null || notMatching.Count == 0)
        {
            return candidates.All[_random.Next(candidates.All.Count)];
        }

        return DrawAllowed(candidates.Distinct, notMatching) ?? candidates.All[_random.Next(candidates.All.Count)];
    }

    /// <summary>This repository once a background load has finished (its failure surfaces here, to the reader).</summary>
    private WordRepo Loaded()
    {
        if (_loading is { } loading)
        {
            _loading = null;
            loading.GetAwaiter().GetResult();
        }

        return this;
    }

    private string? DrawAllowed(string[] distinct, IReadOnlyCollection<string> notMatching)
    {
        // A board's exclusions are a few dozen words: scanning them beats building a set for one draw.
        for (var draw = 0; draw < DrawsBeforeListing; draw++)
        {
            var word = distinct[_random.Next(distinct.Length)];
            if (!notMatching.Contains(word))
            {
                return word;
            }
        }

        var allowed = Allowed(distinct, notMatching);
        return allowed.Length == 0 ? null : allowed[_random.Next(allowed.Length)];
    }

    private static string[] Allowed(string[] distinct, IReadOnlyCollection<string> notMatching)
    {
        var excluded = new HashSet<string>(notMatching, StringComparer.Ordinal);
        return Array.FindAll(distinct, word => !excluded.Contains(word));
    }

    private LengthCandidates CandidatesUpTo(int maxLength)
    {
        if (!_filteredWordsByLength.TryGetValue(maxLength, out var candidates))
        {
            candidates = BuildCandidates(maxLength);
            _filteredWordsByLength[maxLength] = candidates;
        }

        return candidates;
    }

    private LengthCandidates BuildCandidates(int maxLength)
    {
        var all = _mWordsList.FindAll(word => word.Length <= maxLength);
        return new LengthCandidates(all, [.. all.Distinct(StringComparer.Ordinal)]);
    }

    /// <summary>The board words up to one length: in list order with duplicates, and once each.</summary>
    private sealed record LengthCandidates(List<string> All, string[] Distinct);
}
