using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// Feeds a target generated inputs, one seed after the other from 0, so a short run tries the same inputs every
/// time. <c>QUILLRUSH_FUZZ_SECONDS</c> runs on through later seeds for that long instead of the fixed count;
/// <c>QUILLRUSH_FUZZ_SEED</c> replays one seed. An input that throws, or that is still running after
/// <see cref="InputBound"/>, fails the run with its seed and the smallest failing input CsCheck shrinks it to.
/// </summary>
internal static class FuzzRun
{
    public const string SecondsVariable = "QUILLRUSH_FUZZ_SECONDS";
    public const string SeedVariable = "QUILLRUSH_FUZZ_SEED";

    /// <summary>Longer than any honest input takes by far: past it the input counts as a hang.</summary>
    public static readonly TimeSpan InputBound = TimeSpan.FromSeconds(10);

    private const uint Stream = 26;

    /// <summary>Runs the target and writes how many inputs it tried.</summary>
    public static async Task RunAsync<T>(string name, Gen<T> gen, Func<T, Task> target, int fixedCount, ITestOutputHelper output)
    {
        var (first, last, deadline) = Plan(fixedCount);
        var clock = Stopwatch.StartNew();
        var tried = 0UL;
        for (var seed = first; seed <= last && clock.Elapsed < deadline; seed++)
        {
            var input = gen.Generate(new PCG(Stream, seed), null!, out _);
            tried++;
            if (await FailureOf(target, input) is { } failure)
            {
                var shrunk = await ShrunkAsync(gen, target, seed);
                throw new Xunit.Sdk.XunitException(
                    $"{name}: seed {seed} ({SeedVariable}={seed}) {failure.GetType().Name}: {Head(failure.Message)}\n" +
                    $"input: {Head(Check.Print(input))}\n{Head(shrunk)}\n{Head(failure.ToString())}");
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {tried} inputs (seeds {first}..{first + tried - 1}) in {clock.Elapsed.TotalSeconds:0.0} s, no fault"));
    }

    public static Task Run<T>(string name, Gen<T> gen, Action<T> target, int fixedCount, ITestOutputHelper output) =>
        RunAsync(name, gen, input => Task.Run(() => target(input)), fixedCount, output);

    private static string Head(string text) => text.Length <= 2000 ? text : text[..2000] + "…";

    private static (ulong First, ulong Last, TimeSpan Deadline) Plan(int fixedCount)
    {
        if (Environment.GetEnvironmentVariable(SeedVariable) is { Length: > 0 } replay)
        {
            var seed = ulong.Parse(replay, CultureInfo.InvariantCulture);
            return (seed, seed, TimeSpan.MaxValue);
        }

        return Environment.GetEnvironmentVariable(SecondsVariable) is { Length: > 0 } seconds
            ? (0UL, ulong.MaxValue, TimeSpan.FromSeconds(double.Parse(seconds, CultureInfo.InvariantCulture)))
            : (0UL, (ulong)fixedCount - 1, TimeSpan.MaxValue);
    }

    private static async Task<Exception?> FailureOf<T>(Func<T, Task> target, T input)
    {
        try
        {
            await target(input).WaitAsync(InputBound);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>CsCheck's shrink from the failing seed: it searches for smaller inputs that fail too.</summary>
    private static async Task<string> ShrunkAsync<T>(Gen<T> gen, Func<T, Task> target, ulong seed)
    {
        try
        {
            await Check.SampleAsync(gen, async input => await target(input).WaitAsync(InputBound),
                seed: new PCG(Stream, seed).ToString(), iter: 300, threads: 1);
            return "(the failure did not repeat while shrinking)";
        }
        catch (Exception e)
        {
            return "shrunk: " + e.Message;
        }
    }
}
