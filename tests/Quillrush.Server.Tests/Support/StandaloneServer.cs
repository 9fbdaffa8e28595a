using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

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

    /// <summary>A loopback port free now, for a server that must come back on the same one.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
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
