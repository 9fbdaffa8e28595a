/*
 * Measures the backend over loopback HTTP in four ways: concurrent throughput, single-request
 * latency, cold start and large patches. BackendLoad starts a host in a temporary folder, signs up
 * players and stores a record for each, leaving their addresses in RecordUrls for the derived
 * benchmarks to send to. BenchmarkDotNet runs the setup before the measured calls and the cleanup
 * after them, so one host and one HTTP client last through a run. The cold-start class stands
 * apart, because there the start is itself the measured work.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Quillrush.Server;

namespace Quillrush.Benchmarks;

/// <summary>A backend on loopback with signed-up players, each with a typical profile record.</summary>
public abstract class BackendLoad
{
    /// <summary>
    /// A constant because OperationsPerInvoke, an attribute argument, needs one. The time of a
    /// batch is divided by it, so 32 requests that take 3.2 ms together are reported as 100 us
    /// each.
    /// </summary>
    protected const int Players = 32;
    private const string Record = """
        {"id":"u","name":"Player One","avatarId":7,"level":9,"xp":4820,"gems":35,"coins":1290,"healthPoints":34,"attack":100,"defense":70,
         "stats":{"wins":41,"losses":17,"bestWord":"QUIXOTIC"},"skills":[{"id":"attack-1","name":"Sharp Nib","boost":3,"skillType":1},
         {"id":"health-1","name":"Thick Parchment","boost":4,"skillType":2}],"ftue":{"intro":true,"shop":false}}
        """;

    private readonly HttpClient _http = new();
    private string _folder = "";
    private BackendHost _host = null!;

    /// <summary>
    /// Empty until StartAsync has run. Each address carries its player's own id and token, so the
    /// requests need no header for them.
    /// </summary>
    protected Uri[] RecordUrls { get; private set; } = [];

    [GlobalSetup]
    public async Task StartAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillrush-bench-" + Guid.NewGuid().ToString("N"));
        _host = await BackendHost.StartAsync(new BackendOptions { DataDirectory = _folder });
        RecordUrls = await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => SignUpAsync()));
        // Each record is stored once before measuring, so that reads have a full profile to fetch
        // from the first call on.
        await Task.WhenAll(RecordUrls.Select(PutAsync));
    }

    [GlobalCleanup]
    public async Task StopAsync()
    {
        _http.Dispose();
        // The host stops before its data folder is deleted, so that it is no longer using the
        // files there.
        await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    protected async Task PutAsync(Uri record)
    {
        // An error status throws here, so a refused write cannot pass for a quick success.
        using var response = await _http.PutAsync(record, new StringContent(Record));
        response.EnsureSuccessStatusCode();
    }

    protected Task<string> GetAsync(Uri record) => _http.GetStringAsync(record);

    /// <summary>
    /// Disposing the request disposes its content too, so a caller has to pass a new content object
    /// for each call.
    /// </summary>
    protected async Task SendAsync(HttpMethod method, Uri record, HttpContent content)
    {
        using var request = new HttpRequestMessage(method, record) { Content = content };
        using var response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    private async Task<Uri> SignUpAsync()
    {
        var response = await _http.PostAsJsonAsync(
            new Uri(_host.SignInBase, $"./accounts:signUp?key={BackendOptions.DefaultApiKey}"), new { returnSecureToken = true });
        // Formatting a JSON string node gives its text without quotes, so the id and the token can
        // go straight into the address.
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return new Uri(_host.DatabaseBase, $"DB_Users/{body["localId"]}.json?auth={body["idToken"]}");
    }
}

/// <summary>Throughput: 32 players writing or reading their records at once; figures are per request.</summary>
[Config(typeof(ThroughputConfig))]
public class BackendBenchmarks : BackendLoad
{
    [Benchmark(OperationsPerInvoke = Players)]
    public Task ConcurrentWrites() => Task.WhenAll(RecordUrls.Select(PutAsync));

    [Benchmark(OperationsPerInvoke = Players)]
    public Task ConcurrentReads() => Task.WhenAll(RecordUrls.Select(GetAsync));
}

/// <summary>Latency: one request per measurement, so the percentiles are those of single requests.</summary>
[Config(typeof(LatencyConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 500, iterationCount: 3000, invocationCount: 1)]
public class BackendLatencyBenchmarks : BackendLoad
{
    [Benchmark]
    public Task WriteRecord() => PutAsync(RecordUrls[0]);

    [Benchmark]
    public Task<string> ReadRecord() => GetAsync(RecordUrls[0]);
}

public sealed class ThroughputConfig : ManualConfig
{
    public ThroughputConfig() => AddColumn(StatisticColumn.OperationsPerSecond);
}

public sealed class LatencyConfig : ManualConfig
{
    /// <summary>
    /// The job takes 3000 samples of one request each, so P99 rests on about the 30 slowest and the
    /// maximum on a single request.
    /// </summary>
    public LatencyConfig() =>
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
}

/// <summary>A percentile of the measurements in microseconds (BenchmarkDotNet's own columns stop at P95).</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    public string Id => $"P{percentile}-us";
    public string ColumnName => $"P{percentile} [us]";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Percentile {percentile} of the measurements, in microseconds";

    /// <summary>
    /// BenchmarkDotNet keeps its statistics in nanoseconds, hence the division: 250,000 is shown as
    /// 250.0. A case without a report or without statistics shows NA.
    /// </summary>
    public string GetValue(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase) =>
        summary[benchmarkCase]?.ResultStatistics is { } statistics
            ? (statistics.Percentiles.Percentile(percentile) / 1000).ToString("N1")
            : "NA";

    /// <summary>
    /// The style is ignored, so the unit stays microseconds, as the column name says, whatever unit
    /// the summary picks for its own columns.
    /// </summary>
    public string GetValue(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase,
        BenchmarkDotNet.Reports.SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(BenchmarkDotNet.Reports.Summary summary) => true;
}

/// <summary>
/// Start of the embedded backend in a fresh process and folder (schema, signing key, Kestrel), the way a
/// new player's first launch meets it; each launch measures one start only.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class BackendColdStartBenchmarks
{
    private string _folder = "";
    private BackendHost? _host;

    /// <summary>
    /// Runs outside the measured time, and the new GUID gives each start a folder that no earlier
    /// start has filled.
    /// </summary>
    [IterationSetup]
    public void NewFolder() => _folder = Path.Combine(Path.GetTempPath(), "quillrush-cold-" + Guid.NewGuid().ToString("N"));

    [Benchmark]
    public async Task<Uri> StartBackend()
    {
        _host = await BackendHost.StartAsync(new BackendOptions { DataDirectory = _folder });
        return _host.BaseAddress;
    }

    [IterationCleanup]
    public void Stop()
    {
        // Blocks until the host has stopped, because its folder is deleted next. Without a host
        // the whole chain is skipped.
        _host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>One update naming many paths: its cost should grow with its size, not with the square of it.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class BackendPatchBenchmarks : BackendLoad
{
    private StringContent? _update;
    private string _body = "";

    /// <summary>
    /// From the smaller to the larger value, linear work grows about ten times and quadratic work
    /// about a hundred times, which is how the two are told apart.
    /// </summary>
    [Params(2_000, 20_000)]
    public int Paths { get; set; }

    /// <summary>
    /// A setup that names its target replaces the inherited one for that benchmark, so it has to
    /// call StartAsync itself. The inherited cleanup still applies.
    /// </summary>
    [GlobalSetup(Target = nameof(PatchManyPaths))]
    public async Task PrepareAsync()
    {
        await StartAsync();
        var update = new JsonObject();
        for (var i = 0; i < Paths; i++)
        {
            // Each key is a path, such as stats/k17 with the value 17, so one body names many
            // separate places in the record.
            update[$"stats/k{i}"] = i;
        }

        _body = update.ToJsonString();
    }

    /// <summary>
    /// SendAsync disposes the content with its request, so a body serves one call only. With one
    /// invocation per iteration, this gives each request its own, while the text is built just
    /// once.
    /// </summary>
    [IterationSetup]
    public void NewBody() => _update = new StringContent(_body);

    [Benchmark]
    public Task PatchManyPaths() => SendAsync(HttpMethod.Patch, RecordUrls[0], _update!);
}
