/*
 * Fills the small disk of a running server process over HTTP, then checks the refusals, the stored
 * values and the log. ReadyAsync reads standard output up to the address line, and only then does
 * a background read take the rest. Stored values are read back while the process lives, because
 * the mount goes away with it. The log is checked after the kill, when both output streams have
 * ended.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.Tests;

/// <summary>
/// The standalone server on a data folder of 2 MB (a tmpfs mounted in a mount namespace of its own, so the test
/// needs no rights over the machine's mounts): once the disk is full, writes answer 507 with one log line each,
/// and every write acknowledged before reads back.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    /// <summary>
    /// Only the mount point: the server's files live in its own mount namespace, so this folder
    /// stays empty on the outside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-full-").FullName;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    [Fact]
    public async Task AFullDiskAnswers507WithOneLogLineAndKeepsWhatWasStored()
    {
        // The -r option maps the user to root inside a new user namespace and -m gives it its own
        // mounts. The folder and the library path reach the shell as $0 and $1, so their
        // characters need no quoting in the script.
        using var server = Process.Start(new ProcessStartInfo("unshare",
        [
            "-rm", "sh", "-c", "mount -t tmpfs -o size=2m tmpfs \"$0\" && exec dotnet \"$1\" --port 0 --data-dir \"$0\"",
            _folder, Path.Combine(AppContext.BaseDirectory, "Quillrush.Server.dll"),
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var address = await ReadyAsync(server);
        // Starts after ReadyAsync has finished, since two reads may not run on one reader at once.
        // It keeps the pipe drained, so the server cannot block on its own output.
        var output = server.StandardOutput.ReadToEndAsync();
        try
        {
            var signUp = await _http.PostAsJsonAsync(new Uri(address, $"identitytoolkit/v1/accounts:signUp?key={BackendOptions.DefaultApiKey}"),
                new { returnSecureToken = true });
            var account = JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!;
            var (user, token) = ((string)account["localId"]!, (string)account["idToken"]!);

            var stored = new List<int>();
            var refusals = new List<string>();
            // Each value takes 500,002 bytes, so a fifth could not fit in 2 MB even with nothing
            // else there. Twelve tries leave room for three refusals, which end the loop.
            for (var i = 0; i < 12 && refusals.Count < 3; i++)
            {
                var url = new Uri(address, $"db/DB_Inventory/{user}/blob{i}.json?auth={token}");
                // Each blob has its own letter, so a value stored under the wrong name would show
                // in the read-back.
                using var put = await _http.PutAsync(url, new StringContent($"\"{new string((char)('a' + i), 500_000)}\""));
                if ((int)put.StatusCode == 200)
                {
                    stored.Add(i);
                }
                else
                {
                    Assert.Equal(507, (int)put.StatusCode);
                    refusals.Add(await put.Content.ReadAsStringAsync());
                }
            }

            Assert.Equal(3, refusals.Count);
            Assert.All(refusals, body => Assert.Equal(BadRequests.DiskFull, (string?)JsonNode.Parse(body)!["error"]));
            Assert.NotEmpty(stored);
            foreach (var i in stored)
            {
                var value = await _http.GetStringAsync(new Uri(address, $"db/DB_Inventory/{user}/blob{i}.json?auth={token}"));
                Assert.Equal($"\"{new string((char)('a' + i), 500_000)}\"", value);
            }
        }
        finally
        {
            // Also runs when an assertion fails, so no server outlives the test; the whole tree is
            // killed because unshare and the shell started it.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }

        var log = await output + await server.StandardError.ReadToEndAsync();
        Assert.Equal(3, log.Split('\n').Count(line => line.Contains("the disk is full", StringComparison.Ordinal)));
        // .NET stack trace lines begin this way, so a refusal must not log a trace.
        Assert.DoesNotContain("   at ", log);
    }

    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The address the server printed.</summary>
    private static async Task<Uri> ReadyAsync(Process server)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        const string ready = "Quillrush backend ready on ";
        // A null line means the output closed, so the server ended before it was ready; the
        // exception then carries its error text.
        while (await server.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(ready, StringComparison.Ordinal))
            {
                return new Uri(line[ready.Length..].Trim());
            }
        }

        throw new InvalidOperationException("the server stopped before it was ready: " + await server.StandardError.ReadToEndAsync());
    }
}
