using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server.Tests.Support;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>Two battles on one server while one player floods theirs with malformed words: both keep their turn clocks.</summary>
public sealed class MatchFloodTests(BackendFixture backend, ITestOutputHelper output) : IClassFixture<BackendFixture>
{
    /// <summary>How late a phase may change, on the server's clock, with one socket flooding.</summary>
    private static readonly TimeSpan Tolerance = TimeSpan.FromMilliseconds(100);

    [Fact]
    public async Task A_flood_of_malformed_words_moves_neither_the_flooders_turn_nor_another_battles()
    {
        await using var flooder = await OnlinePlayer.JoinAsync(backend);
        await using var opponent = await OnlinePlayer.JoinAsync(backend);
        await using var third = await OnlinePlayer.JoinAsync(backend);
        await using var fourth = await OnlinePlayer.JoinAsync(backend);
        // The flooder's battle forms first, so the other is ticked after it.
        foreach (var (one, two) in new[] { (flooder, opponent), (third, fourth) })
        {
            await one.SearchAsync(1000);
            await two.SearchAsync(1000);
            await Task.WhenAll(one.JoinMatchedAsync(), two.JoinMatchedAsync());
        }

        var watched = new PhaseWatch(opponent, backend.Clock);
        var other = new PhaseWatch(third, backend.Clock);
        foreach (var player in new[] { flooder, opponent, third, fourth })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new { firebaseId = player.User.UserId });
        }

        var round = 1;
        var start = await watched.ArrivalAsync("Intermission", round);
        await other.ArrivalAsync("Intermission", round);
        if ((string?)start.State["currentUserTurn"]!["userId"] != flooder.Session.UserId)
        {
            // Let the opponent's turn pass so the flood falls in the flooder's own turn.
            backend.Clock.Advance(TimeSpan.FromSeconds(3));
            await Task.WhenAll(watched.ArrivalAsync("Playing", round), other.ArrivalAsync("Playing", round));
            backend.Clock.Advance(TimeSpan.FromSeconds(20));
            round++;
            await Task.WhenAll(watched.ArrivalAsync("Intermission", round), other.ArrivalAsync("Intermission", round));
        }

        backend.Clock.Advance(TimeSpan.FromSeconds(3));
        await Task.WhenAll(watched.ArrivalAsync("Playing", round), other.ArrivalAsync("Playing", round));
        var turnStart = backend.Clock.GetUtcNow();
        var logLinesBefore = LogLineCount();

        using var stop = new CancellationTokenSource();
        var flood = Flood(flooder, stop.Token);
        var schedule = new[] { ("Intermission", round + 1, turnStart.AddSeconds(20)), ("Playing", round + 1, turnStart.AddSeconds(23)) };
        var lateness = new List<string>();
        foreach (var (phase, inRound, due) in schedule)
        {
            await StepPast(due, () => watched.Seen(phase, inRound) && other.Seen(phase, inRound));
            foreach (var (name, watch) in new[] { ("flooder's battle", watched), ("other battle", other) })
            {
                var late = watch.Arrival(phase, inRound) - due;
                lateness.Add($"{name}: {phase} of round {inRound} {late.TotalMilliseconds:0} ms late");
                Assert.True(late <= Tolerance, $"{name}: {phase} of round {inRound} came {late.TotalMilliseconds:0} ms late");
            }
        }

        await stop.CancelAsync();
        var sent = await flood;
        var faultLines = LogLines(logLinesBefore).Count(line => line.Contains("   at ", StringComparison.Ordinal));
        output.WriteLine($"{sent} malformed words flooded; {string.Join("; ", lateness)}; {faultLines} stack traces logged");
        // A socket-level flood limit may close the flooder early; the battles must keep time either way.
        Assert.True(sent >= 20, $"only {sent} words flooded");
        Assert.Equal(0, faultLines);
    }

    /// <summary>
    /// Jumps the clock to just before the due time, then moves it in small steps slower than the server ticks until the
    /// condition holds, bounded at a second past due.
    /// </summary>
    private async Task StepPast(DateTimeOffset due, Func<bool> done)
    {
        var nearly = due - TimeSpan.FromMilliseconds(200);
        if (backend.Clock.GetUtcNow() < nearly)
        {
            backend.Clock.SetUtcNow(nearly);
        }

        while (!done())
        {
            if (backend.Clock.GetUtcNow() > due + TimeSpan.FromSeconds(1))
            {
                Assert.Fail($"no phase change a second after it was due at {due:HH:mm:ss.fff}");
            }

            backend.Clock.Advance(TimeSpan.FromMilliseconds(5));
            await Task.Delay(20);
        }
    }

    /// <summary>Null words as fast as the socket takes them, until stopped (or until the server closes the socket).</summary>
    private static async Task<int> Flood(OnlinePlayer player, CancellationToken stop)
    {
        var sent = 0;
        var data = Encoding.UTF8.GetBytes("""{"word":null}""");
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await player.Socket.SendMatchStateAsync(player.Match!.Id, MatchOpCodes.WordFound, data);
                sent++;
                await Task.Delay(1, CancellationToken.None);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A server that closes a flooding socket ends the flood too.
        }

        return sent;
    }

    private int LogLineCount()
    {
        lock (backend.LogLines)
        {
            return backend.LogLines.Count;
        }
    }

    private List<string> LogLines(int from)
    {
        lock (backend.LogLines)
        {
            return backend.LogLines[from..];
        }
    }

    /// <summary>The game states one player receives, each stamped with the server clock's time on arrival.</summary>
    private sealed class PhaseWatch
    {
        private readonly ConcurrentQueue<(DateTimeOffset At, JsonObject State)> _states = new();

        public PhaseWatch(OnlinePlayer player, TimeProvider clock) => player.Socket.ReceivedMatchState += state =>
        {
            if (state.OpCode == MatchOpCodes.GameStateUpdate)
            {
                _states.Enqueue((clock.GetUtcNow(), JsonNode.Parse(state.State)!.AsObject()));
            }
        };

        public bool Seen(string phase, int round) => _states.Any(s => Is(s.State, phase, round));

        public DateTimeOffset Arrival(string phase, int round) => _states.First(s => Is(s.State, phase, round)).At;

        public async Task<(DateTimeOffset At, JsonObject State)> ArrivalAsync(string phase, int round)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (!Seen(phase, round))
            {
                Assert.True(DateTime.UtcNow < deadline, $"no {phase} of round {round} within 10 s");
                await Task.Delay(10);
            }

            return _states.First(s => Is(s.State, phase, round));
        }

        private static bool Is(JsonObject state, string phase, int round) =>
            (string?)state["gameState"] == phase && (int?)state["round"] == round;
    }
}
