using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillrush.Server;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Benchmarks;

/// <summary>
/// "wide-bodies": six players PUT a 16 MB body at once (about 1.2 million one-digit leaves, or with --strings
/// 50,000 long strings) against a server started apart, while another player writes its name over and over;
/// prints the wide writes' statuses and times, the other player's slowest write and, given the server's
/// process id, its peak resident memory.
/// </summary>
public static class WideBodyCommand
{
    public const string Command = "wide-bodies";

    public static async Task RunAsync(string[] args)
    {
        var url = new Uri(Text(args, "--url") ?? $"http://127.0.0.1:{BackendOptions.StandalonePort}/");
        var serverPid = Text(args, "--server-pid");
        var body = args.Contains("--strings") ? WideBodies.LongStrings(Quillrush.Server.Hosting.JsonBody.MaxValues - 1) : WideBodies.SmallLeaves();
        using var http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromMinutes(5) };
        var players = await Task.WhenAll(Enumerable.Range(0, 7).Select(_ => SignUpAsync(http)));

        var watch = Stopwatch.StartNew();
        var wide = players.Take(6).Select(async player =>
        {
            using var reply = await http.PutAsync($"db/DB_Inventory/{player.Id}/wide.json?auth={player.Token}", new StringContent(body));
            return ((int)reply.StatusCode, watch.Elapsed.TotalSeconds);
        }).ToList();
        var other = players[6];
        var writes = new List<double>();
        while (!wide.All(write => write.IsCompleted))
        {
            var start = Stopwatch.GetTimestamp();
            using var reply = await http.PutAsync($"db/DB_Users/{other.Id}/name.json?auth={other.Token}", new StringContent($"\"Wren {writes.Count}\""));
            writes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        var results = await Task.WhenAll(wide);
        var memory = serverPid is null ? "" : $"; server peak resident memory {Status(serverPid, "VmHWM:")} MB";
        Console.WriteLine(FormattableString.Invariant(
            $"six {body.Length / (1024 * 1024)} MB bodies: {string.Join(", ", results.Select(r => $"{r.Item1} in {r.Item2:N1} s"))}; another player's {writes.Count} writes meanwhile: p50 {Percentile(writes, 50):N1} ms, p99 {Percentile(writes, 99):N1} ms, slowest {writes.Max():N1} ms{memory}"));
    }

    private static async Task<(string Id, string Token)> SignUpAsync(HttpClient http)
    {
        var signUp = await http.PostAsJsonAsync($"identitytoolkit/v1/accounts:signUp?key={BackendOptions.DefaultApiKey}", new { returnSecureToken = true });
        var account = JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!;
        return ((string)account["localId"]!, (string)account["idToken"]!);
    }

    private static double Percentile(List<double> values, int percent) =>
        values.Order().ElementAt(Math.Min(values.Count - 1, values.Count * percent / 100));

    private static long Status(string pid, string field) =>
        long.Parse(File.ReadLines($"/proc/{pid}/status").First(line => line.StartsWith(field, StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;

    private static string? Text(string[] args, string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
