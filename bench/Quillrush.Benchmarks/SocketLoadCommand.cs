using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Server;

namespace Quillrush.Benchmarks;

/// <summary>
/// "socket-load": as many idle game-server sockets as asked, two per signed-up player (the most one session holds), against a server started
/// apart (so its descriptor limit is its own), then one more player's round trips. Prints how many sockets the
/// server took and refused (with the close reason), the round trips and, given the server's process id, its
/// resident memory.
/// </summary>
public static class SocketLoadCommand
{
    public const string Command = "socket-load";

    private const int PerUser = 2;

    public static async Task RunAsync(string[] args)
    {
        var url = new Uri(Text(args, "--url") ?? $"http://127.0.0.1:{BackendOptions.StandalonePort}/");
        var sockets = int.Parse(Text(args, "--sockets") ?? "1000", CultureInfo.InvariantCulture);
        var serverPid = Text(args, "--server-pid");
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = url };

        var tokens = await Batches(Enumerable.Range(0, (sockets + PerUser - 1) / PerUser), _ => SessionAsync(http));
        var player = await ConnectAsync(url, await SessionAsync(http));
        var open = await Batches(Enumerable.Range(0, sockets), i => ConnectAsync(url, tokens[i / PerUser]));
        var firsts = open.Select(FirstCloseAsync).ToArray();
        await Task.WhenAny(Task.WhenAll(firsts), Task.Delay(TimeSpan.FromSeconds(3)));
        // A socket the server has not closed by now is held open; its read goes on while the round trips run.
        var closes = firsts.Select(first => first.IsCompleted ? first.Result : null).ToArray();

        // Ten a second: well inside the rate one socket may send at.
        var trips = new List<double>();
        for (var i = 0; i < 50; i++, await Task.Delay(100))
        {
            var start = Stopwatch.GetTimestamp();
            await player.SendAsync(Encoding.UTF8.GetBytes($$"""{"cid":"{{i}}"}"""), WebSocketMessageType.Text, true, default);
            await player.ReceiveAsync(new byte[4096], default);
            trips.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        trips.Sort();
        var refused = closes.Where(close => close is not null).GroupBy(close => close).Select(g => $"{g.Count()} closed \"{g.Key}\"");
        var memory = serverPid is null ? "" : $"; server resident memory {ResidentMegabytes(serverPid)} MB";
        Console.WriteLine(FormattableString.Invariant(
            $"{sockets} idle sockets asked: {closes.Count(close => close is null)} held open, {string.Join(", ", refused.DefaultIfEmpty("none closed"))}; another player's round trip p50 {trips[trips.Count / 2]:N2} ms, max {trips[^1]:N2} ms{memory}"));
        foreach (var socket in open.Append(player))
        {
            socket.Abort();
            socket.Dispose();
        }
    }

    /// <summary>A new player: signed up on the records backend, then signed in to the game server with its ID token.</summary>
    private static async Task<string> SessionAsync(HttpClient http)
    {
        var signUp = await http.PostAsJsonAsync($"identitytoolkit/v1/accounts:signUp?key={BackendOptions.DefaultApiKey}", new { returnSecureToken = true });
        var account = JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!;
        using var request = new HttpRequestMessage(HttpMethod.Post, "v2/account/authenticate/custom?create=true")
        {
            Content = JsonContent.Create(new JsonObject
            {
                ["id"] = (string)account["localId"]!,
                ["vars"] = new JsonObject { ["firebaseIdToken"] = (string)account["idToken"]! },
            }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes(BackendOptions.DefaultGameServerKey + ":")));
        using var session = await http.SendAsync(request);
        return (string)JsonNode.Parse(await session.Content.ReadAsStringAsync())!["token"]!;
    }

    private static async Task<ClientWebSocket> ConnectAsync(Uri url, string token)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://{url.Host}:{url.Port}/ws?token={token}"), default);
        return socket;
    }

    /// <summary>The close reason the server sends (none for a message).</summary>
    private static async Task<string?> FirstCloseAsync(ClientWebSocket socket)
    {
        try
        {
            var result = await socket.ReceiveAsync(new byte[1024], default);
            return result.MessageType == WebSocketMessageType.Close ? $"{(int?)result.CloseStatus} {result.CloseStatusDescription}" : null;
        }
        catch (WebSocketException e)
        {
            return "cut: " + e.Message;
        }
    }

    /// <summary>Runs the work 200 at a time, in order of the items.</summary>
    private static async Task<T[]> Batches<T>(IEnumerable<int> items, Func<int, Task<T>> work)
    {
        var results = new List<T>();
        foreach (var batch in items.Chunk(200))
        {
            results.AddRange(await Task.WhenAll(batch.Select(work)));
        }

        return [.. results];
    }

    private static long ResidentMegabytes(string pid) =>
        long.Parse(File.ReadLines($"/proc/{pid}/status").First(line => line.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;

    private static string? Text(string[] args, string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
