using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Quillrush.Benchmarks;

/// <summary>
/// "cluster-load": cluster nodes of this build on loopback on a scratch schema of one PostgreSQL, and lean clients
/// spread over them in turn (so the two players of a match are mostly on different nodes), each signed up, matched,
/// joined and then sending a word a second for a fixed time. Prints the matches held, word → verdict percentiles,
/// the schema's row operations per second and the CPU of each node, of PostgreSQL and of the clients' own process.
/// </summary>
public static class ClusterLoadCommand
{
    public const string Command = "cluster-load";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private const string SchemaBackends = "PostgreSQL (this schema's backends)";

    public static async Task RunAsync(string[] args)
    {
        var nodeCount = BackendLoadCommand.Option(args, "--nodes", 3);
        var clients = BackendLoadCommand.Option(args, "--clients", 3000) / 2 * 2;
        var seconds = BackendLoadCommand.Option(args, "--seconds", 20);
        var server = BackendLoadCommand.At(args, "--postgres") ?? Environment.GetEnvironmentVariable("QUILLRUSH_POSTGRES")
            ?? "Host=127.0.0.1;Username=quillrush;Password=quillrush;Database=quillrush";
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await RunSqlAsync(server, $"CREATE SCHEMA {schema}");
        // A small pool per node, as the cluster tests use, so several nodes fit the database's connection limit beside other work.
        var postgres = new NpgsqlConnectionStringBuilder(server)
        {
            SearchPath = schema,
            ApplicationName = schema,
            MaxPoolSize = BackendLoadCommand.Option(args, "--pool", 10),
        }.ConnectionString;
        var players = new List<LeanMatchClient>();
        try
        {
            var watch = Stopwatch.StartNew();
            await using var nodes = await ClusterNodeProcesses.StartAsync(nodeCount, postgres, BackendLoadCommand.At(args, "--logs"));
            Console.WriteLine($"{nodeCount} node(s) ready after {watch.Elapsed.TotalSeconds:N1} s");

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
            watch.Restart();
            var refused = new ConcurrentBag<string>();
            foreach (var batch in Enumerable.Range(0, clients).Chunk(100))
            {
                players.AddRange((await Task.WhenAll(batch.Select(i => SignInAsync(http, nodes.Addresses[i % nodeCount], refused)))).OfType<LeanMatchClient>());
            }

            Console.WriteLine($"{players.Count} of {clients} clients signed up, signed in and connected after {watch.Elapsed.TotalSeconds:N1} s"
                + string.Concat(refused.GroupBy(reason => reason).Select(g => $"; {g.Count()} refused: {g.Key}")));

            watch.Restart();
            var unmatched = new ConcurrentBag<string>();
            var entered = await Task.WhenAll(players.Select(p => EnterAsync(p, unmatched)));
            var inMatches = players.Where((_, i) => entered[i]).ToList();
            var waits = inMatches.Select(p => p.WaitedForMatch.TotalMilliseconds).Order().ToArray();
            Console.WriteLine($"{inMatches.Count} of {clients} matched and joined after {watch.Elapsed.TotalSeconds:N1} s"
                + (waits.Length > 0 ? $"; ticket → matched p50 {BackendLoadCommand.Percentile(waits, 50):N0} ms, p99 {BackendLoadCommand.Percentile(waits, 99):N0} ms, max {waits[^1]:N0} ms" : "")
                + string.Concat(unmatched.GroupBy(reason => reason).Select(g => $"; {g.Count()} not: {g.Key}")));

            using var stop = new CancellationTokenSource();
            var measuring = new Measuring();
            var words = Task.WhenAll(inMatches.Select(p => SendWordsAsync(p, measuring, stop.Token)));
            await Task.Delay(TimeSpan.FromSeconds(3));

            var rowsBefore = await RowOperationsAsync(server, schema);
            var cpuBefore = await CpuAsync(server, schema, nodes);
            measuring.Start();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            var elapsed = measuring.Stop();
            var cpuAfter = await CpuAsync(server, schema, nodes);
            await stop.CancelAsync();
            await words;
            // Backends publish their table counters about once a second: let the last ones land.
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            var rowsAfter = await RowOperationsAsync(server, schema);

            var latencies = measuring.Latencies.Order().ToArray();
            var percentiles = latencies.Length == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
                $"p50 {BackendLoadCommand.Percentile(latencies, 50):N1} ms, p99 {BackendLoadCommand.Percentile(latencies, 99):N1} ms, max {latencies[^1]:N1} ms");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{nodeCount} node(s), {clients} clients, {seconds} s: {measuring.MatchesHeld} matches held (both players had every word answered within {Patience.TotalSeconds:N0} s), "
                + $"{latencies.Length:N0} verdicts, {measuring.Unanswered:N0} unanswered; word → verdict {percentiles}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"database (this schema): {(rowsAfter.Written - rowsBefore.Written) / elapsed:N0} rows written/s, {(rowsAfter.Read - rowsBefore.Read) / elapsed:N0} rows read/s, "
                + $"{(rowsAfter.Scans - rowsBefore.Scans) / elapsed:N0} table and index scans/s"));
            Console.WriteLine("CPU over the measured time, % of one core: " + string.Join(", ",
                cpuAfter.Select(after => string.Create(CultureInfo.InvariantCulture,
                    $"{after.Key} {Used(cpuBefore[after.Key], after.Value) / elapsed * 100:N0}"))));
            Console.WriteLine($"PostgreSQL connections of this schema at the end: {cpuAfter[SchemaBackends].Count}; load average: {File.ReadAllText("/proc/loadavg").Trim()}");
        }
        finally
        {
            await Task.WhenAll(players.Select(p => p.DisposeAsync().AsTask()));
            NpgsqlConnection.ClearAllPools();
            await RunSqlAsync(server, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    /// <summary>A signed-in client, or null with the reason (e.g. a node out of database connections answers 500).</summary>
    private static async Task<LeanMatchClient?> SignInAsync(HttpClient http, Uri node, ConcurrentBag<string> refused)
    {
        try
        {
            return await LeanMatchClient.SignInAsync(http, node);
        }
        catch (HttpRequestException e)
        {
            refused.Add(e.Message);
            return null;
        }
    }

    /// <summary>Matched and joined, bounded; false when either step did not come.</summary>
    private static async Task<bool> EnterAsync(LeanMatchClient player, ConcurrentBag<string> unmatched)
    {
        try
        {
            await player.MatchAsync(TimeSpan.FromSeconds(60));
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            unmatched.Add("matched, " + (e is TimeoutException ? "no answer" : e.Message));
            return false;
        }

        try
        {
            await player.JoinAsync(TimeSpan.FromSeconds(30));
            return true;
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            unmatched.Add("joined, " + (e is TimeoutException ? "no answer" : e.Message));
            return false;
        }
    }

    /// <summary>A word a second, each timed to its verdict, from a random start within the first second.</summary>
    private static async Task SendWordsAsync(LeanMatchClient player, Measuring measuring, CancellationToken stop)
    {
        try
        {
            await Task.Delay(Random.Shared.Next(1000), stop);
            for (var next = Stopwatch.GetTimestamp(); !stop.IsCancellationRequested; next += Stopwatch.Frequency)
            {
                var inWindow = measuring.Open;
                var latency = await player.WordToVerdictAsync(Patience);
                if (inWindow && measuring.Open)
                {
                    measuring.Add(player, latency);
                }

                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait, stop);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The verdicts of the measured time, and which players missed one.</summary>
    private sealed class Measuring
    {
        private readonly ConcurrentDictionary<LeanMatchClient, bool> _answeredAll = new();
        private long _start;
        private int _unanswered;
        private volatile bool _open;

        public ConcurrentBag<double> Latencies { get; } = [];

        public int Unanswered => _unanswered;

        public bool Open => _open;

        /// <summary>Matches both of whose players had every word answered.</summary>
        public int MatchesHeld => _answeredAll.GroupBy(p => p.Key.MatchId).Count(match => match.Count() == 2 && match.All(p => p.Value));

        public void Start()
        {
            _start = Stopwatch.GetTimestamp();
            _open = true;
        }

        public double Stop()
        {
            _open = false;
            return Stopwatch.GetElapsedTime(_start).TotalSeconds;
        }

        public void Add(LeanMatchClient player, double? latency)
        {
            if (latency is { } answered)
            {
                Latencies.Add(answered);
                _answeredAll.TryAdd(player, true);
                return;
            }

            Interlocked.Increment(ref _unanswered);
            _answeredAll[player] = false;
        }
    }

    /// <summary>Rows inserted, updated and deleted, rows read, and scans, summed over the schema's tables.</summary>
    private static async Task<(long Written, long Read, long Scans)> RowOperationsAsync(string server, string schema)
    {
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var select = new NpgsqlCommand("""
            SELECT coalesce(sum(n_tup_ins + n_tup_upd + n_tup_del), 0)::bigint,
                   coalesce(sum(seq_tup_read + coalesce(idx_tup_fetch, 0)), 0)::bigint,
                   coalesce(sum(seq_scan + coalesce(idx_scan, 0)), 0)::bigint
            FROM pg_stat_user_tables WHERE schemaname = $1
            """, connection);
        select.Parameters.AddWithValue(schema);
        await using var reader = await select.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    /// <summary>CPU seconds so far, by process, of each node, of the database server's backends serving this schema, of the whole database server and of this process.</summary>
    private static async Task<Dictionary<string, Dictionary<int, double>>> CpuAsync(string server, string schema, ClusterNodeProcesses nodes)
    {
        var cpu = nodes.Processes.Select((process, i) => (Name: $"node {i + 1}", Process: process))
            .ToDictionary(n => n.Name, n => Of([n.Process.Id]));
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var select = new NpgsqlCommand("SELECT pid FROM pg_stat_activity WHERE application_name = $1", connection);
        select.Parameters.AddWithValue(schema);
        var backends = new List<int>();
        await using (var reader = await select.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                backends.Add(reader.GetInt32(0));
            }
        }

        cpu[SchemaBackends] = Of(backends);
        cpu["PostgreSQL (all its processes, other work too)"] = Of(ProcessCpu.Named("postgres"));
        cpu["clients (this process)"] = Of([Environment.ProcessId]);
        return cpu;
    }

    private static Dictionary<int, double> Of(IEnumerable<int> pids) => pids.Distinct().ToDictionary(pid => pid, ProcessCpu.Seconds);

    /// <summary>The CPU a group used between two readings: a process that began in between counts whole, one that ended is lost.</summary>
    private static double Used(Dictionary<int, double> before, Dictionary<int, double> after) =>
        after.Sum(process => process.Value - before.GetValueOrDefault(process.Key));

    private static async Task RunSqlAsync(string server, string sql)
    {
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
