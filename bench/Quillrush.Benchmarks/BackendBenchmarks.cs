using System.Net.Http.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Quillrush.Server;

namespace Quillrush.Benchmarks;

/// <summary>Latency percentiles next to the mean, since a player notices the slow requests.</summary>
public sealed class LatencyConfig : ManualConfig
{
    public LatencyConfig()
    {
        AddColumn(StatisticColumn.P95, StatisticColumn.Max, StatisticColumn.OperationsPerSecond);
    }
}

/// <summary>Record writes and reads through the backend on loopback, one at a time and many at once.</summary>
[Config(typeof(LatencyConfig))]
public class BackendBenchmarks
{
    private const int Concurrency = 32;
    private const string Record = """
        {"id":"u","name":"Player One","avatarId":7,"level":12,"xp":4820,"gems":35,"coins":1290,
         "stats":{"wins":41,"losses":17,"bestWord":"QUIXOTIC"},"skills":[1,0,2,3,0,1,1],"ftue":{"intro":true,"shop":false}}
        """;

    private readonly HttpClient _http = new();
    private string _folder = "";
    private BackendHost _host = null!;
    private (string UserId, string Token)[] _users = [];

    [GlobalSetup]
    public async Task StartAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillrush-bench-" + Guid.NewGuid().ToString("N"));
        _host = await BackendHost.StartAsync(new BackendOptions { DataDirectory = _folder });
        _users = await Task.WhenAll(Enumerable.Range(0, Concurrency).Select(_ => SignUpAsync()));
        await Task.WhenAll(_users.Select(user => PutAsync(user)));
    }

    [GlobalCleanup]
    public async Task StopAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public Task WriteRecord() => PutAsync(_users[0]);

    [Benchmark]
    public Task<string> ReadRecord() => GetAsync(_users[0]);

    [Benchmark(OperationsPerInvoke = Concurrency)]
    public Task ConcurrentWrites() => Task.WhenAll(_users.Select(user => PutAsync(user)));

    [Benchmark(OperationsPerInvoke = Concurrency)]
    public Task ConcurrentReads() => Task.WhenAll(_users.Select(GetAsync));

    private async Task PutAsync((string UserId, string Token) user)
    {
        using var response = await _http.PutAsync(Url(user), new StringContent(Record));
        response.EnsureSuccessStatusCode();
    }

    private Task<string> GetAsync((string UserId, string Token) user) => _http.GetStringAsync(Url(user));

    private Uri Url((string UserId, string Token) user) => new(_host.DatabaseBase, $"DB_Users/{user.UserId}.json?auth={user.Token}");

    private async Task<(string, string)> SignUpAsync()
    {
        var response = await _http.PostAsJsonAsync(
            new Uri(_host.SignInBase, $"./accounts:signUp?key={BackendOptions.DefaultApiKey}"), new { returnSecureToken = true });
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)body["localId"]!, (string)body["idToken"]!);
    }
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
        _host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}
