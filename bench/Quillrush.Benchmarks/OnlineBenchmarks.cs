using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Nakama;
using Quillrush.Protocol;
using Quillrush.Server;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Benchmarks;

/// <summary>
/// Online matches on loopback with the real game-server client: players signed up, signed in, matched,
/// joined and past their handshakes. A probe is a word sent out of turn, answered by the server's
/// verdict (op 201) at the match's next tick, so the battle never ends.
/// </summary>
public abstract class OnlineLoad
{
    private readonly HttpClient _http = new();
    private string _folder = "";
    private BackendHost _host = null!;
    private CancellationTokenSource _chatter = new();

    /// <summary>
    /// Has to be even, because the setup queues players in pairs and expects Clients / 2 matches.
    /// </summary>
    protected abstract int Clients { get; }

    /// <summary>Probes a second each other player sends while the measured one runs (0: a quiet server).</summary>
    protected abstract double ChatterPerSecond { get; }

    private protected OnlinePlayer Probe { get; private set; } = null!;

    /// <summary>
    /// Asks the running server for its own count; 0 if the host has no RealtimeHub registered.
    /// </summary>
    protected int MatchesHeld => _host.Services.GetService(typeof(RealtimeHub)) is RealtimeHub hub ? hub.MatchCount : 0;

    [GlobalSetup]
    public async Task StartAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillrush-bench-" + Guid.NewGuid().ToString("N"));
        _host = await BackendHost.StartAsync(new BackendOptions
        {
            DataDirectory = _folder,
            Battle = new BattleSettings { Turn = TimeSpan.FromHours(1), JoinTimeout = TimeSpan.FromMinutes(10) },
            // The measured player sends a word per iteration, far past the rate one player's socket is allowed.
            Sockets = new Quillrush.Server.GameServer.Realtime.SocketLimits { MessagesPerSecond = 1e6, MessageBurst = 1_000_000 },
        });
        var players = new List<OnlinePlayer>();
        foreach (var batch in Enumerable.Range(0, Clients).Chunk(50))
        {
            players.AddRange(await Task.WhenAll(batch.Select(_ => OnlinePlayer.JoinAsync(_http, _host))));
        }

        for (var i = 0; i < players.Count; i += 2)
        {
            await players[i].Socket.AddMatchmakerAsync("*", 2, 2);
            await players[i + 1].Socket.AddMatchmakerAsync("*", 2, 2);
        }

        await Task.WhenAll(players.Select(p => p.JoinMatchAndHandshakeAsync()));
        if (MatchesHeld != Clients / 2)
        {
            throw new InvalidOperationException($"{MatchesHeld} matches held for {Clients} clients");
        }

        Console.WriteLine($"// {Clients} clients, {MatchesHeld} matches held");
        Probe = players[0];
        if (ChatterPerSecond > 0)
        {
            _ = Task.WhenAll(players.Skip(1).Select(p => p.ChatterAsync(ChatterPerSecond, _chatter.Token)));
        }
    }

    [GlobalCleanup]
    public async Task StopAsync()
    {
        // The background senders are told to stop before the host goes away, so that the errors
        // they then meet count as part of the shutdown.
        await _chatter.CancelAsync();
        _http.Dispose();
        await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    internal sealed class OnlinePlayer
    {
        /// <summary>
        /// Completed from a socket event handler. Running continuations asynchronously keeps the
        /// waiting code from executing inside that handler and holding up further messages.
        /// </summary>
        private readonly TaskCompletionSource<IMatchmakerMatched> _matched = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private TaskCompletionSource _verdict = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private IMatch? _match;

        private OnlinePlayer(ISocket socket, string firebaseId)
        {
            Socket = socket;
            FirebaseId = firebaseId;
            // Subscribed in the constructor, before the player enters the matchmaker, so the event
            // cannot arrive unheard.
            socket.ReceivedMatchmakerMatched += m => _matched.TrySetResult(m);
            socket.ReceivedMatchState += state =>
            {
                // Goes by the op code alone. The field is read when the message arrives, so the
                // verdict completes the source of the latest probe, and TrySetResult ignores a
                // repeated one.
                if (state.OpCode == MatchOpCodes.WordResult)
                {
                    _verdict.TrySetResult();
                }
            };
        }

        public ISocket Socket { get; }
        public string FirebaseId { get; }

        /// <summary>The joined match; null before.</summary>
        public IMatch? Match => _match;

        /// <summary>
        /// Creates an account over HTTP, then uses its id as both custom id and user name on the
        /// game server, passing the id token along as a session variable. The player is returned
        /// with its socket connected but not yet in the matchmaker.
        /// </summary>
        public static async Task<OnlinePlayer> JoinAsync(HttpClient http, BackendHost host)
        {
            var response = await http.PostAsJsonAsync(new Uri(host.SignInBase, $"./accounts:signUp?key={BackendOptions.DefaultApiKey}"),
                new { returnSecureToken = true });
            var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
            var (userId, idToken) = ((string)body["localId"]!, (string)body["idToken"]!);
            var client = new Nakama.Client("http", host.BaseAddress.Host, host.BaseAddress.Port, BackendOptions.DefaultGameServerKey);
            var session = await client.AuthenticateCustomAsync(userId, userId, true, new Dictionary<string, string> { ["firebaseIdToken"] = idToken });
            var socket = Nakama.Socket.From(client);
            await socket.ConnectAsync(session, false, 30);
            return new OnlinePlayer(socket, userId);
        }

        public async Task JoinMatchAndHandshakeAsync()
        {
            // Waits for the matchmaker's answer, so the player must have been queued before. The
            // handshake comes after the join because it is addressed to the match id.
            _match = await Socket.JoinMatchAsync(await _matched.Task);
            await Socket.SendMatchStateAsync(_match.Id, MatchOpCodes.Handshake,
                JsonSerializer.Serialize(new ClientData { FirebaseId = FirebaseId }, BattleJson.Options));
        }

        /// <summary>Sends a word the server refuses and waits for its verdict.</summary>
        public async Task ProbeAsync()
        {
            // Replaced before sending, since a quick verdict would otherwise complete the old
            // source and the wait would run into its 10-second timeout. Only one probe per player
            // may be under way, because a second call would take over the field.
            _verdict = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            await Socket.SendMatchStateAsync(_match!.Id, MatchOpCodes.WordFound, Encoding.UTF8.GetBytes("""{"word":"QQQ"}"""));
            await _verdict.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }

        public async Task ChatterAsync(double perSecond, CancellationToken stop)
        {
            // The pause follows each verdict, so the rate is an upper bound: at 1 per second and a
            // verdict after 200 ms, a word goes out every 1.2 seconds.
            var gap = TimeSpan.FromSeconds(1 / perSecond);
            // A random first delay shorter than the gap spreads the players out, so they do not
            // all send at the same moment. The empty continuation absorbs a cancellation, which
            // the loop condition then notices.
            await Task.Delay(Random.Shared.Next((int)gap.TotalMilliseconds), stop).ContinueWith(_ => { }, TaskScheduler.Default);
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await ProbeAsync();
                    await Task.Delay(gap, stop);
                }
                catch (Exception) when (stop.IsCancellationRequested)
                {
                    return;
                }
            }
        }
    }
}

/// <summary>One match alone on the server: a word's round trip to the server's verdict.</summary>
[Config(typeof(ClientLatencyConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 50, iterationCount: 500, invocationCount: 1)]
public class MatchLatencyBenchmarks : OnlineLoad
{
    protected override int Clients => 2;

    /// <summary>
    /// Zero means the setup starts no background senders, so the opponent stays silent and the
    /// figure is that of an idle server.
    /// </summary>
    protected override double ChatterPerSecond => 0;

    [Benchmark]
    public Task WordVerdict() => Probe.ProbeAsync();
}

/// <summary>1,000 clients in 500 matches on one server, each sending a word a second; the measured one's round trip under that load.</summary>
[Config(typeof(ClientLatencyConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 200, invocationCount: 1)]
public class MatchLoadBenchmarks : OnlineLoad
{
    protected override int Clients => 1000;

    /// <summary>
    /// The 999 players other than the probe each send at up to this rate, so the server judges
    /// close to a thousand words a second while one is timed.
    /// </summary>
    protected override double ChatterPerSecond => 1;

    [Benchmark]
    public Task WordVerdictUnderLoad() => Probe.ProbeAsync();
}
