using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Tests.Support;

/// <summary>The real server program, a process of its own over a test's folder, so it can be killed outright.</summary>
internal sealed class StandaloneServer : IDisposable
{
    private const string Ready = "Quillrush backend ready on ";

    private StandaloneServer(Process process, Uri address)
    {
        Process = process;
        Address = address;
    }

    public Process Process { get; }

    /// <summary>The base address it printed when ready.</summary>
    public Uri Address { get; }

    /// <summary>Starts it and waits until it says it is ready; port 0 lets it pick a free one.</summary>
    public static async Task<StandaloneServer> StartAsync(string dataDirectory, int port = 0, string apiKey = BackendOptions.DefaultApiKey)
    {
        var process = Process.Start(new ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Quillrush.Server.dll"), "--port", $"{port}", "--data-dir", dataDirectory, "--api-key", apiKey])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(Ready, StringComparison.Ordinal))
            {
                // Keep reading its output, so a chatty server never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                _ = process.StandardError.ReadToEndAsync(CancellationToken.None);
                return new StandaloneServer(process, new Uri(line[Ready.Length..].Trim()));
            }
        }

        throw new InvalidOperationException("the server stopped before it was ready: " + await process.StandardError.ReadToEndAsync());
    }

    /// <summary>Runs it with these arguments to its end, for runs that stop by themselves (help, refusals).</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Quillrush.Server.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var errors = process.StandardError.ReadToEndAsync(timeout.Token);
            await process.WaitForExitAsync(timeout.Token);
            return (process.ExitCode, await output, await errors);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    /// <summary>
    /// A loopback port free now, for a server that must come back on the same one. It lies below the range the
    /// system hands out to outgoing connections: one of those (other tests open thousands) could otherwise take
    /// the port while the server is down, and the restart could not listen on it.
    /// </summary>
    public static int FreePort()
    {
        var below = EphemeralPortsStart();
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var port = Random.Shared.Next(below / 2, below);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException)
            {
                // Taken: try another.
            }
        }

        throw new InvalidOperationException($"no free loopback port below {below}");
    }

    /// <summary>The first port of the system's range for outgoing connections (Linux's, or the IANA range elsewhere).</summary>
    private static int EphemeralPortsStart()
    {
        const string Range = "/proc/sys/net/ipv4/ip_local_port_range";
        return File.Exists(Range) && int.TryParse(File.ReadAllText(Range).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[0], out var start)
            ? start
            : 49152;
    }

    /// <summary>Waits until the server's file holds the battle with this text in its snapshot (it is stored off the match's tick).</summary>
    public static async Task SavedAsync(string dataDirectory, string matchId, string text)
    {
        var file = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDirectory, SqliteDatabase.FileName), Mode = SqliteOpenMode.ReadOnly };
        for (var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10); DateTime.UtcNow < deadline; await Task.Delay(20))
        {
            await using var connection = new SqliteConnection(file.ToString());
            await connection.OpenAsync();
            await using var select = connection.CreateCommand();
            select.CommandText = "SELECT snapshot FROM live_battles WHERE match_id = $id";
            select.Parameters.AddWithValue("$id", matchId);
            if (await select.ExecuteScalarAsync() is string snapshot && snapshot.Contains(text, StringComparison.Ordinal))
            {
                return;
            }
        }

        Assert.Fail($"the battle {matchId} was saved with \"{text}\"");
    }

    /// <summary>The saved battles are gone, as a server that lost its state would have them.</summary>
    public static void ForgetSavedBattles(string dataDirectory)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDirectory, SqliteDatabase.FileName) }.ToString());
        connection.Open();
        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM live_battles";
        delete.ExecuteNonQuery();
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>SIGKILL: no stop handler runs.</summary>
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
