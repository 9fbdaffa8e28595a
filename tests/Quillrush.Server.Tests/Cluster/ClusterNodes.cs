using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Npgsql;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.Cluster;

/// <summary>
/// Real server processes on loopback, one cluster on a schema of their own in the tests' PostgreSQL (dropped after).
/// </summary>
internal sealed class ClusterNodes : IAsyncDisposable
{
    /// <summary>The collection of the cluster test classes: one cluster at a time.</summary>
    public const string Collection = "cluster nodes";

    private const string Ready = "Quillrush backend ready on ";

    private readonly TestPostgres _database;
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-cluster-").FullName;

    private ClusterNodes(TestPostgres database) => _database = database;

    /// <summary>The nodes' connection string: a small pool each, so three nodes beside the other tests stay inside the server's connection limit.</summary>
    public string Postgres => new NpgsqlConnectionStringBuilder(_database.ConnectionString) { MaxPoolSize = 10 }.ConnectionString;


    public List<Node> Nodes { get; } = [];

    public static async Task<ClusterNodes> StartAsync(int count)
    {
        var cluster = new ClusterNodes(new TestPostgres());
        // Started at once: the first start of a cluster must not fail on a node that sets its tables up at the same time.
        cluster.Nodes.AddRange(await Task.WhenAll(Enumerable.Range(0, count).Select(_ => cluster.StartNodeAsync())));
        return cluster;
    }

    /// <summary>One more node; it joins the others.</summary>
    public async Task<Node> AddNodeAsync()
    {
        var node = await StartNodeAsync();
        Nodes.Add(node);
        return node;
    }

    private async Task<Node> StartNodeAsync()
    {
        var process = Process.Start(new ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Quillrush.Server.dll"), "--port", "0", "--silo-port", $"{StandaloneServer.FreePort()}",
                "--data-dir", Directory.CreateDirectory(Path.Combine(_folder, Guid.NewGuid().ToString("N"))).FullName, "--postgres", Postgres])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var node = new Node(process);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            node.Output.Enqueue(line);
            if (line.StartsWith(Ready, StringComparison.Ordinal))
            {
                node.Address = new Uri(line[Ready.Length..].Trim());
                node.KeepReading();
                return node;
            }
        }

        throw new InvalidOperationException("the node stopped before it was ready: " + await process.StandardError.ReadToEndAsync());
    }

    /// <summary>The node whose log says it hosts this match.</summary>
    public async Task<Node> HostOfAsync(string matchId)
    {
        for (var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10); DateTime.UtcNow < deadline; await Task.Delay(50))
        {
            if (Nodes.FirstOrDefault(n => !n.Process.HasExited && n.Output.Any(l => l.Contains($"Battle {matchId} hosted on this node", StringComparison.Ordinal)))
                is { } host)
            {
                return host;
            }
        }

        throw new TimeoutException($"no node says it hosts {matchId}");
    }

    /// <summary>Waits until a match's record in PostgreSQL holds this text in its snapshot (e.g. a word found, quoted).</summary>
    public async Task SavedAsync(string text)
    {
        await using var connection = new NpgsqlConnection(Postgres);
        await connection.OpenAsync();
        for (var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10); DateTime.UtcNow < deadline; await Task.Delay(20))
        {
            // The snapshot's JSON is itself a string of the stored record, escaped or not.
            await using var select = new NpgsqlCommand(
                "SELECT count(*) FROM orleansstorage WHERE position($1 in payloadbinary) > 0 OR position($2 in payloadbinary) > 0", connection);
            select.Parameters.AddWithValue(Encoding.UTF8.GetBytes(text));
            select.Parameters.AddWithValue(Encoding.UTF8.GetBytes(text.Replace("\"", "\\\"", StringComparison.Ordinal)));
            if ((long)(await select.ExecuteScalarAsync())! > 0)
            {
                return;
            }
        }

        Assert.Fail($"a match was saved with {text}");
    }

    public async ValueTask DisposeAsync()
    {
        var logs = Environment.GetEnvironmentVariable("QUILLRUSH_TEST_CLUSTER_LOGS");
        foreach (var node in Nodes)
        {
            node.Dispose();
            if (!string.IsNullOrEmpty(logs))
            {
                // Kept for a look at what the nodes did, where asked.
                File.WriteAllLines(Path.Combine(logs, $"{Path.GetFileName(_folder)}-node{Nodes.IndexOf(node)}.log"), node.Output);
            }
        }

        _database.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    internal sealed class Node(Process process) : IDisposable
    {
        public Process Process { get; } = process;
        public Uri Address { get; set; } = null!;
        public ConcurrentQueue<string> Output { get; } = new();

        public void KeepReading()
        {
            _ = Task.Run(async () =>
            {
                while (await Process.StandardOutput.ReadLineAsync() is { } line)
                {
                    Output.Enqueue(line);
                }
            });
            _ = Process.StandardError.ReadToEndAsync();
        }

        /// <summary>SIGKILL: nothing of the node's own stop runs.</summary>
        public async Task KillAsync()
        {
            Process.Kill();
            await Process.WaitForExitAsync();
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit();
            }

            Process.Dispose();
        }
    }
}
