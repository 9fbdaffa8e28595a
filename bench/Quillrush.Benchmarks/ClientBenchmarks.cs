/*
 * Measures saving and loading profiles through the game's own client instead of bare HTTP.
 * ClientLoad starts one backend, gives each player a separate client app with its own folder,
 * signs them in and stores a first profile. The derived classes then call Write and Read on the
 * prepared references, all at once for throughput or one at a time for latency. The two configs
 * choose the columns, and P99Column adds a percentile to the latency table.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Quillrush.Server;
using Quillrush.Services.Firebase;

namespace Quillrush.Benchmarks;

/// <summary>
/// Players signed in through the game's own client against the backend on loopback, so the figures
/// include what the game pays on top of HTTP: the durable write queue, the offline cache, token checks.
/// </summary>
public abstract class ClientLoad
{
    protected const int Players = 32;
    private const string Profile = """
        {"name":"Unnamed User","id":"u","avatarId":3,"xp":950,"level":4,"coins":2400,"gems":12,"skillPoints":4,
         "healthPoints":38,"attack":92,"defense":74,
         "lives":[{"available":true},{"available":true},{"available":false,"unlockUnixTS":1766500000}],
         "skills":[{"id":"attack-1","name":"Sharp Nib","boost":3,"skillType":1},{"id":"defense-1","name":"Blotting Paper","boost":3,"skillType":3}],
         "wheelOfFortuneSpinUnixTS":0}
        """;

    private string _folder = "";
    private BackendHost _host = null!;

    /// <summary>
    /// Clients and Records run in parallel: the reference at an index belongs to the client at the
    /// same index. Both are empty until StartAsync has run.
    /// </summary>
    protected FirebaseApp[] Clients { get; private set; } = [];

    protected DatabaseReference[] Records { get; private set; } = [];

    [GlobalSetup]
    public async Task StartAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillrush-client-bench-" + Guid.NewGuid().ToString("N"));
        // The backend and the clients keep their data in subfolders of one root, so cleanup has a
        // single folder to delete.
        _host = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(_folder, "backend") });
        var settings = FirebaseSettings.ForBackend(_host.BaseAddress);
        // Separate folders, client0 to client31, keep the players from sharing stored state, as if
        // each had a device of their own.
        Clients = [.. Enumerable.Range(0, Players).Select(i => new FirebaseApp(settings, Path.Combine(_folder, "client" + i)))];
        // Task.WhenAll returns results in the order of its tasks, not of their completion, so the
        // index below matches each user to the right client.
        var users = await Task.WhenAll(Clients.Select(client => client.Auth.SignInAnonymouslyAsync()));
        Records = [.. Clients.Select((client, i) => client.Database.GetReference("DB_Users/" + users[i].UserId))];
        // Writing through the same checked method makes setup fail at once if any client cannot
        // reach the backend.
        await Task.WhenAll(Records.Select(Write));
    }

    [GlobalCleanup]
    public async Task StopAsync()
    {
        // The clients close while the backend is still running; the folder goes last, when neither
        // side uses it any more.
        foreach (var client in Clients)
        {
            client.Dispose();
        }

        await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    protected static async Task Write(DatabaseReference record)
    {
        // Any outcome but Sent throws, so a write that has not reached the backend cannot be
        // counted as a fast one.
        if (await record.SetRawJsonValueAsync(Profile) != WriteOutcome.Sent)
        {
            throw new InvalidOperationException("the write did not reach the backend");
        }
    }

    protected static Task<string?> Read(DatabaseReference record) => record.GetValueAsync();
}

/// <summary>Throughput: 32 players saving or loading their profiles at once; figures are per record.</summary>
[Config(typeof(ClientThroughputConfig))]
public class ClientBenchmarks : ClientLoad
{
    /// <summary>
    /// Task.WhenAll starts the writes one after another without waiting in between, and the batch
    /// ends with the slowest of them.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Players)]
    public Task ConcurrentRecordWrites() => Task.WhenAll(Records.Select(Write));

    [Benchmark(OperationsPerInvoke = Players)]
    public Task ConcurrentRecordReads() => Task.WhenAll(Records.Select(Read));
}

/// <summary>Latency of one player's save or load, one per measurement.</summary>
[Config(typeof(ClientLatencyConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 300, iterationCount: 2000, invocationCount: 1)]
public class ClientLatencyBenchmarks : ClientLoad
{
    [Benchmark]
    public Task RecordWrite() => Write(Records[0]);

    [Benchmark]
    public Task<string?> RecordRead() => Read(Records[0]);
}

public sealed class ClientThroughputConfig : ManualConfig
{
    public ClientThroughputConfig() => AddColumn(StatisticColumn.OperationsPerSecond);
}

public sealed class ClientLatencyConfig : ManualConfig
{
    /// <summary>
    /// The latency job takes 2000 samples, so P99 rests on about the 20 slowest.
    /// </summary>
    public ClientLatencyConfig() => AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
}

/// <summary>The 99th percentile in microseconds; BenchmarkDotNet's own percentile columns stop at P95.</summary>
public sealed class P99Column : IColumn
{
    public string Id => "P99-client";

    public string ColumnName => "P99 [us]";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "99th percentile of the measurements, in microseconds";

    /// <summary>
    /// The statistics are in nanoseconds: 1,234,500 is shown as 1,234.5, with the same separators
    /// on any machine because the culture is fixed. Without results the cell shows NA.
    /// </summary>
    public string GetValue(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase) =>
        summary[benchmarkCase]?.ResultStatistics is { } statistics
            ? (statistics.Percentiles.Percentile(99) / 1000).ToString("N1", System.Globalization.CultureInfo.InvariantCulture)
            : "NA";

    /// <summary>
    /// Leaves the style aside, so that the values keep to the microseconds promised in the column
    /// name.
    /// </summary>
    public string GetValue(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase,
        BenchmarkDotNet.Reports.SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(BenchmarkDotNet.Reports.Summary summary) => true;
}
