using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quillrush.Protocol;
using Quillrush.Server;

namespace Quillrush.Benchmarks;

/// <summary>
/// "match-flood": two battles on one backend on loopback with the real clock; in one, a player floods their own turn
/// with null words. Prints how long that turn and the other battle's phases lasted by the players' watches, the
/// flood's rate, and how many log entries the server wrote with a stack trace.
/// </summary>
public static class MatchFloodCommand
{
    public const string Command = "match-flood";

    public static async Task RunAsync(string[] args)
    {
        var floodSeconds = args.SkipWhile(a => a != "--seconds").Skip(1).Select(double.Parse).FirstOrDefault(25);
        var folder = Path.Combine(Path.GetTempPath(), "quillrush-flood-" + Guid.NewGuid().ToString("N"));
        var log = new CountingLoggerProvider();
        var host = await BackendHost.StartAsync(new BackendOptions { DataDirectory = folder, ConfigureLogging = logging => logging.AddProvider(log) });
        using var http = new HttpClient();
        try
        {
            var players = new List<OnlineLoad.OnlinePlayer>();
            for (var i = 0; i < 4; i++)
            {
                players.Add(await OnlineLoad.OnlinePlayer.JoinAsync(http, host));
                if (i % 2 == 1)
                {
                    // The flooder's battle forms first, so the other is ticked after it.
                    await players[i - 1].Socket.AddMatchmakerAsync("*", 2, 2);
                    await players[i].Socket.AddMatchmakerAsync("*", 2, 2);
                }
            }

            var watches = players.Select(p => new PhaseClock(p)).ToList();
            await Task.WhenAll(players.Select(p => p.JoinMatchAndHandshakeAsync()));
            var (flooder, opponent, other) = (players[0], watches[1], watches[2]);

            // The flood starts as the flooder's turn does (watched by the opponent) and lasts a fixed time.
            var turnStart = await opponent.StartAsync("Playing", TimeSpan.Zero, (string?)flooder.Match!.Self.UserId);
            var otherTurnStart = await other.StartAsync("Playing", turnStart - TimeSpan.FromSeconds(2));
            var stacksBefore = log.Stacks;
            var (flooded, floodTime) = (0, Stopwatch.StartNew());
            var data = Encoding.UTF8.GetBytes("""{"word":null}""");
            while (floodTime.Elapsed.TotalSeconds < floodSeconds)
            {
                await flooder.Socket.SendMatchStateAsync(flooder.Match!.Id, MatchOpCodes.WordFound, data);
                flooded++;
                await Task.Delay(1);
            }

            var turnEnd = await opponent.StartAsync("Intermission", turnStart);
            var nextTurn = await opponent.StartAsync("Playing", turnEnd);
            var otherTurnEnd = await other.StartAsync("Intermission", otherTurnStart);
            var otherNextTurn = await other.StartAsync("Playing", otherTurnEnd);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{flooded} null words in {floodTime.Elapsed.TotalSeconds:0.0} s ({flooded / floodTime.Elapsed.TotalSeconds:0}/s); "
                + $"flooder's turn {Seconds(turnEnd - turnStart)} s, countdown after it {Seconds(nextTurn - turnEnd)} s; "
                + $"other battle's turn {Seconds(otherTurnEnd - otherTurnStart)} s, countdown {Seconds(otherNextTurn - otherTurnEnd)} s "
                + $"(set: {host.Options.Battle.Turn.TotalSeconds} s and {host.Options.Battle.Intermission.TotalSeconds} s); "
                + $"log entries with a stack trace: {log.Stacks - stacksBefore}"));
        }
        finally
        {
            await host.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Seconds(TimeSpan time) => time.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>When one player saw each phase begin (the state that opens a phase has no time elapsed in it).</summary>
    private sealed class PhaseClock
    {
        private readonly List<(TimeSpan At, string Phase, string? Holder)> _starts = [];
        private readonly Stopwatch _watch = Stopwatch.StartNew();

        public PhaseClock(OnlineLoad.OnlinePlayer player) => player.Socket.ReceivedMatchState += state =>
        {
            var body = state.OpCode == MatchOpCodes.GameStateUpdate ? JsonNode.Parse(state.State)!.AsObject() : null;
            if (body is not null && (float)body["turnTimeElapsed"]! == 0)
            {
                lock (_starts)
                {
                    _starts.Add((_watch.Elapsed, (string)body["gameState"]!, (string?)body["currentUserTurn"]?["userId"]));
                }
            }
        };

        /// <summary>When the first start of the phase after the given time arrived (of the given turn holder's, when named).</summary>
        public async Task<TimeSpan> StartAsync(string phase, TimeSpan after, string? holder = null)
        {
            var deadline = _watch.Elapsed + TimeSpan.FromMinutes(1);
            while (_watch.Elapsed < deadline)
            {
                lock (_starts)
                {
                    foreach (var start in _starts)
                    {
                        if (start.At > after && start.Phase == phase && (holder is null || start.Holder == holder))
                        {
                            return start.At;
                        }
                    }
                }

                await Task.Delay(5);
            }

            throw new TimeoutException($"no {phase} began within a minute");
        }
    }

    /// <summary>Counts the log entries that carry an exception, and so a stack trace.</summary>
    private sealed class CountingLoggerProvider : ILoggerProvider, ILogger
    {
        private int _stacks;

        public int Stacks => Volatile.Read(ref _stacks);

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (exception is not null && IsEnabled(logLevel))
            {
                Interlocked.Increment(ref _stacks);
            }
        }

        public void Dispose()
        {
        }
    }
}
