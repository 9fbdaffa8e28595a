/*
 * Times loading the word repository, checking words and drawing random ones. GlobalSetup prepares
 * one seeded repository with its probe and exclusion lists for the lookup benchmarks, while Setup
 * builds its own repository on each call and leaves the shared one alone.
 */
using BenchmarkDotNet.Attributes;
using Quillrush.Board;

namespace Quillrush.Benchmarks;

/// <summary>The word repository on the shipped dictionary and board lists.</summary>
[MemoryDiagnoser]
public class WordRepoBenchmarks
{
    private ShippedConfiguration _shipped = null!;
    private WordRepo _repo = null!;
    /// <summary>
    /// Up to 50 dictionary words in lower case, then 50 strings from QZXA to QZXZ. The last letter
    /// wraps after 26, so index 26 gives QZXA again.
    /// </summary>
    private string[] _probes = null!;
    /// <summary>
    /// Filled by 50 independent draws that exclude nothing, so a word may appear twice.
    /// </summary>
    private List<string> _exclusions = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _shipped = new ShippedConfiguration();
        _repo = new WordRepo(new Random(1));
        _repo.Setup(_shipped.NewManager());

        // Half valid words in mixed case, half traces that are not words.
        _probes = [.. _shipped.NewManager().LoadAllWords().Where(w => w.Length > 0).Take(50).Select(w => w.ToLowerInvariant()),
            .. Enumerable.Range(0, 50).Select(i => "QZX" + (char)('A' + (i % 26)))];

        // A full board's worth of words already placed.
        _exclusions = [.. Enumerable.Range(0, 50).Select(_ => _repo.GetRandomWord(7, null)!)];
    }

    [GlobalCleanup]
    public void GlobalCleanup() => _shipped.Dispose();

    [Benchmark(Description = "Setup (read lists + dictionary, fill)")]
    public int Setup()
    {
        // A new repository and manager each time keep the reading and filling inside the
        // measurement.
        var repo = new WordRepo();
        repo.Setup(_shipped.NewManager());
        return repo.DictionaryCount;
    }

    /// <summary>
    /// The time is divided by 100 to give the cost per word, so this number must match the length
    /// of the probe list.
    /// </summary>
    [Benchmark(Description = "IsValidWord x100", OperationsPerInvoke = 100)]
    public int IsValidWord()
    {
        var valid = 0;
        foreach (var word in _probes)
        {
            valid += _repo.IsValidWord(word) ? 1 : 0;
        }

        // Returning the count uses the results, so the calls can't be optimized away.
        return valid;
    }

    [Benchmark(Description = "GetRandomWord(7, none)")]
    public string? GetRandomWordNoExclusions() => _repo.GetRandomWord(7, null);

    [Benchmark(Description = "GetRandomWord(7, 50 excluded)")]
    public string? GetRandomWordWithExclusions() => _repo.GetRandomWord(7, _exclusions);

    [Benchmark(Description = "GetRandomWord(3, 50 excluded)")]
    public string? GetRandomWordShortWithExclusions() => _repo.GetRandomWord(3, _exclusions);
}
