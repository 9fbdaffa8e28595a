using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillrush.Benchmarks;

/// <summary>
/// Server processes of this build on loopback, started as cluster nodes on one PostgreSQL (each with its own port,
/// silo port and data folder), killed at the end.
/// </summary>
internal sealed class ClusterNodeProcesses : IAsyncDisposable
{
    private const string Ready = "Quillrush backend ready on ";

    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-cluster-load-").FullName;
    private readonly List<Process> _processes = [];

    public List<Uri> Addresses { get; } = [];

    public IReadOnlyList<Process> Processes => _processes;

    /// <summary>Starts the nodes at once; with a folder for logs, each node's output goes to node-N.log there.</summary>
    public static async Task<ClusterNodeProcesses> StartAsync(int count, string postgres, string? logs)
    {
        var nodes = new ClusterNodeProcesses();
        foreach (var (process, address) in await Task.WhenAll(Enumerable.Range(0, count).Select(i =>
            nodes.StartNodeAsync(postgres, logs is null ? null : Path.Combine(Directory.CreateDirectory(logs).FullName, $"node-{i + 1}.log")))))
        {
            nodes._processes.Add(process);
            nodes.Addresses.Add(address);
        }

        return nodes;
    }

    private async Task<(Process, Uri)> StartNodeAsync(string postgres, string? log)
    {
        var info = new ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Quillrush.Server.dll"), "--port", "0", "--silo-port", $"{FreePort()}",
                "--data-dir", Directory.CreateDirectory(Path.Combine(_folder, Guid.NewGuid().ToString("N"))).FullName])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The variable keeps the password off the command line.
        info.Environment["QUILLRUSH_POSTGRES"] = postgres;
        var process = Process.Start(info)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(Ready, StringComparison.Ordinal))
            {
                // Read on, so a full pipe never stalls the node.
                Stream output = log is null ? Stream.Null : Stream.Synchronized(File.Create(log));
                _ = process.StandardOutput.BaseStream.CopyToAsync(output);
                _ = process.StandardError.BaseStream.CopyToAsync(output);
                return (process, new Uri(line[Ready.Length..].Trim()));
            }
        }

        throw new InvalidOperationException("a node stopped before it was ready: " + await process.StandardError.ReadToEndAsync());
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var process in _processes)
        {
            process.Kill();
            await process.WaitForExitAsync();
            process.Dispose();
        }

        Directory.Delete(_folder, recursive: true);
    }
}
