/*
 * Puts a steady mixed load on an in-process backend and prints one line of results. RunAsync reads
 * the options, starts the host in a temporary folder, signs up the players and then calls
 * RunForAsync twice: a short run to warm up, whose timings are dropped, and the measured one. A
 * player sends its next request only after the last one was answered, so the load drops when the
 * backend slows down. Option, At and Percentile also serve the cluster load command.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillrush.Server;

namespace Quillrush.Benchmarks;

/// <summary>
/// "backend-load": players at once, each reading, replacing and patching its own profile record in a loop
/// against the backend on loopback, for a fixed time; prints operations per second and latency percentiles.
/// With --postgres the backend keeps its records in that PostgreSQL instead of a SQLite file.
/// </summary>
public static class BackendLoadCommand
{
    public const string Command = "backend-load";

    private const string Record = """
        {"id":"u","name":"Player One","avatarId":7,"level":9,"xp":4820,"gems":35,"coins":1290,"healthPoints":34,"attack":100,"defense":70,
         "stats":{"wins":41,"losses":17,"bestWord":"QUIXOTIC"},"skills":[{"id":"attack-1","name":"Sharp Nib","boost":3,"skillType":1},
         {"id":"health-1","name":"Thick Parchment","boost":4,"skillType":2}],"ftue":{"intro":true,"shop":false}}
        """;

    public static async Task RunAsync(string[] args)
    {
        var clients = Option(args, "--clients", 32);
        var seconds = Option(args, "--seconds", 10);
        // Null when the option is absent, which selects SQLite; the result line uses the same test
        // for its label.
        var postgres = At(args, "--postgres");
        var folder = Path.Combine(Path.GetTempPath(), "quillrush-load-" + Guid.NewGuid().ToString("N"));
        var host = await BackendHost.StartAsync(new BackendOptions { DataDirectory = folder, BoardIds = new HashSet<string>(), Postgres = postgres });
        // A player has one request under way at a time, so twice as many connections as players
        // keeps requests from queueing in the client, where the wait would count as backend
        // latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 });
        try
        {
            var records = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => SignUpAsync(http, host)));
            // The reads and patches of the mix need a record to work on, so each player stores one
            // first.
            await Task.WhenAll(records.Select(record => PutAsync(http, record)));

            await RunForAsync(http, records, TimeSpan.FromSeconds(2));
            var watch = Stopwatch.StartNew();
            var latencies = await RunForAsync(http, records, TimeSpan.FromSeconds(seconds));
            // The time really taken, not the time asked for: requests begun just before the
            // deadline still finish and are counted, so the rate has to include their overrun.
            var elapsed = watch.Elapsed.TotalSeconds;

            // Merged over the players and sorted ascending, as Percentile requires; the last
            // element is then the maximum.
            var all = latencies.SelectMany(list => list).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(postgres is null ? "SQLite" : "PostgreSQL")}, {clients} players, {seconds} s, mixed reads/replaces/patches of own records: {all.Length / elapsed:N0} ops/s, "
                + $"p50 {Percentile(all, 50):N2} ms, p99 {Percentile(all, 99):N2} ms, max {all[^1]:N2} ms"));
        }
        finally
        {
            // The host has to let go of its files before the folder is deleted.
            await host.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every player loops until the time is up: a read, a whole-record write, a patch, in turn.</summary>
    private static Task<List<double>[]> RunForAsync(HttpClient http, Uri[] records, TimeSpan time)
    {
        // The deadline in Stopwatch ticks. It is checked only before a request, so one already
        // under way is never cut off.
        var end = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
        return Task.WhenAll(records.Select(async (record, player) =>
        {
            var latencies = new List<double>();
            // Starting at the player's index spreads the mix: players 0, 1 and 2 begin with a
            // read, a replace and a patch, so the players do not all send the same kind at once.
            for (var step = player; Stopwatch.GetTimestamp() < end; step++)
            {
                var start = Stopwatch.GetTimestamp();
                switch (step % 3)
                {
                    case 0:
                        await http.GetStringAsync(record);
                        break;
                    case 1:
                        await PutAsync(http, record);
                        break;
                    default:
                        await PatchAsync(http, record, step);
                        break;
                }

                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            return latencies;
        }));
    }

    private static async Task PutAsync(HttpClient http, Uri record)
    {
        using var response = await http.PutAsync(record, new StringContent(Record));
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The body changes with the step: step 100 sends coins 100 and stats/wins 3, the remainder of
    /// 100 by 97. The slash key names one field inside stats rather than a whole new stats object.
    /// </summary>
    private static async Task PatchAsync(HttpClient http, Uri record, int step)
    {
        using var request = new HttpRequestMessage(HttpMethod.Patch, record)
        {
            Content = new StringContent($$"""{"coins":{{step}},"stats/wins":{{step % 97}}}"""),
        };
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    private static async Task<Uri> SignUpAsync(HttpClient http, BackendHost host)
    {
        var response = await http.PostAsJsonAsync(
            new Uri(host.SignInBase, $"./accounts:signUp?key={BackendOptions.DefaultApiKey}"), new { returnSecureToken = true });
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return new Uri(host.DatabaseBase, $"DB_Users/{body["localId"]}.json?auth={body["idToken"]}");
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 200 values, P99 is index 197, the 198th smallest.
    /// Needs a non-empty array in ascending order and a percentile above zero.
    /// </summary>
    internal static double Percentile(double[] sorted, int percentile) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * percentile / 100.0) - 1)];

    /// <summary>
    /// The fallback covers an absent option, one without a value and one whose value is not a whole
    /// number; no range is checked.
    /// </summary>
    internal static int Option(string[] args, string name, int fallback) =>
        int.TryParse(At(args, name), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    /// <summary>
    /// Gives the argument after the first exact match of the name, whatever it looks like, or null
    /// when the name is missing or comes last.
    /// </summary>
    internal static string? At(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
