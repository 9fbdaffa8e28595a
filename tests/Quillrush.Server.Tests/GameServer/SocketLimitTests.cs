/*
 * Opens raw WebSockets against one running backend and checks what the server does at three
 * limits: sockets in total, sockets per session or user, and messages queued for a peer that does
 * not read. xUnit shares the fixture between the tests and runs them one after another, so its
 * registry, clock and log lines carry over from test to test. For that reason the tests use their
 * own user names, dispose their sockets even on failure, and wait for an empty registry before
 * counting. What the server does in its own time is polled for with WaitUntil.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quillrush.Server.GameServer.Realtime;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>A backend holding at most <see cref="Cap"/> sockets, with a rate no test here reaches.</summary>
public sealed class SocketCapFixture : BackendFixture
{
    public const int Cap = 1500;

    /// <summary>
    /// The never-reading test may send 3,000,000 messages as fast as it can; a burst of 10,000,000
    /// keeps the rate limit from closing its socket before the queue limit does.
    /// </summary>
    protected override SocketLimits Sockets => new() { Total = Cap, MessagesPerSecond = 1e7, MessageBurst = 10_000_000 };
}

/// <summary>Idle, replaced and never-reading sockets: the server keeps its caps, tells each closed socket why, and serves everyone else.</summary>
public sealed class SocketLimitTests(SocketCapFixture backend) : IClassFixture<SocketCapFixture>
{
    private SocketRegistry Registry => backend.Host.Services.GetRequiredService<SocketRegistry>();

    [Fact]
    public async Task IdleSocketsPastTheTotalAreRefusedWithAReasonAndAnotherPlayerIsStillServed()
    {
        // Sockets disposed by an earlier test may still be registered, and the exact counts below
        // only hold from zero.
        await WaitUntil(() => Registry.Count == 0);
        await using var player = await RawSocket.ConnectAsync(backend, RawSocket.Token(backend, "player-one"));
        const int extra = 100;
        var idle = new List<RawSocket>();
        try
        {
            // The player already holds one place, so 1,499 idle sockets fill the cap. Chunks of
            // 100, the last of 99, limit how many handshakes run at once.
            foreach (var batch in Enumerable.Range(0, SocketCapFixture.Cap - 1).Chunk(100))
            {
                idle.AddRange(await Task.WhenAll(batch.Select(i => RawSocket.ConnectAsync(backend, RawSocket.Token(backend, $"idle-{i:D5}")))));
            }

            await WaitUntil(() => Registry.Count == SocketCapFixture.Cap);
            // An extra socket still connects; its refusal arrives as a close frame, read by the
            // next ReceiveAsync.
            idle.AddRange(await Task.WhenAll(Enumerable.Range(0, extra).Select(i => RawSocket.ConnectAsync(backend, RawSocket.Token(backend, $"extra-{i:D5}")))));
            var refused = await Task.WhenAll(idle.TakeLast(extra).Select(socket => socket.ReceiveAsync()));
            Assert.All(refused, close => Assert.Equal(
                new Received(null, WebSocketCloseStatus.EndpointUnavailable, "The server is full: try again later."), close));
            Assert.Equal(SocketCapFixture.Cap, Registry.Count);

            var roundTrip = Stopwatch.StartNew();
            await player.SendAsync("""{"cid":"round-trip"}""");
            var reply = await player.ReceiveAsync();
            roundTrip.Stop();
            Assert.Equal("round-trip", (string?)JsonNode.Parse(reply.Text!)!["cid"]);
            Assert.True(roundTrip.Elapsed < TimeSpan.FromSeconds(2), $"round trip took {roundTrip.Elapsed}");

            // Frees one place and waits for the registry to notice, since a newcomer arriving
            // sooner would be refused.
            await idle[0].DisposeAsync();
            await WaitUntil(() => Registry.Count < SocketCapFixture.Cap);
            await using var later = await RawSocket.ConnectAsync(backend, RawSocket.Token(backend, "player-two"));
            await later.SendAsync("""{"cid":"admitted"}""");
            Assert.NotNull((await later.ReceiveAsync()).Text);
        }
        finally
        {
            foreach (var socket in idle)
            {
                await socket.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Three sockets of one session leave two open, and five sessions of one user leave four, so
    /// each row goes exactly one past its cap.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Another socket of this session replaced this one.")]
    [InlineData(5, 1, "Another socket of this user replaced this one.")]
    public async Task ANewSocketPastASessionsOrUsersCapClosesTheOldest(int sessions, int socketsPerSession, string reason)
    {
        var user = "capped-" + sessions;
        var sockets = new List<RawSocket>();
        try
        {
            for (var session = 0; session < sessions; session++)
            {
                // Time moves on before each token is made. One token stands for one session, and
                // the inner loop reuses it.
                backend.Clock.Advance(TimeSpan.FromSeconds(1));
                var token = RawSocket.Token(backend, user);
                for (var i = 0; i < socketsPerSession; i++)
                {
                    sockets.Add(await RawSocket.ConnectAsync(backend, token));
                }
            }

            Assert.Equal(new Received(null, WebSocketCloseStatus.PolicyViolation, reason), await sockets[0].ReceiveAsync());
            foreach (var open in sockets.Skip(1))
            {
                await open.SendAsync("""{"cid":"still-open"}""");
                Assert.Equal("still-open", (string?)JsonNode.Parse((await open.ReceiveAsync()).Text!)!["cid"]);
            }
        }
        finally
        {
            foreach (var socket in sockets)
            {
                await socket.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task ASocketThatNeverReadsIsClosedWithItsReasonAfterEveryReplyQueuedBeforeIt()
    {
        await using var sender = await RawSocket.ConnectAsync(backend, RawSocket.Token(backend, "never-reads"));
        var sent = 0;
        var giveUp = false;
        var sending = Task.Run(async () =>
        {
            // The count bounds the loop if the server keeps accepting; the flag, written by the
            // test's own thread, ends it early.
            while (sent < 3_000_000 && !Volatile.Read(ref giveUp))
            {
                await sender.SendAsync($$"""{"cid":"{{sent + 1}}"}""");
                sent++;
            }
        });

        await WaitUntil(() => sending.IsCompleted || Logged("is not reading"), TimeSpan.FromSeconds(120));
        Volatile.Write(ref giveUp, true);
        // Awaiting rethrows a failed send and makes the sent count final before it is reported.
        await sending;
        Assert.True(Logged("is not reading"), $"{sent} messages sent and the server never gave up on the socket");

        var cids = new List<int>();
        Received received;
        // Reading starts only now and drains the waiting replies until a message without text,
        // which is the close.
        while ((received = await sender.ReceiveAsync()).Text is { } text)
        {
            cids.Add(int.Parse((string)JsonNode.Parse(text)!["cid"]!, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(new Received(null, WebSocketCloseStatus.PolicyViolation,
            $"The socket is not reading: {SocketConnection.QueueLength} messages are waiting for it."), received);
        // Replies must run 1, 2, 3 and so on without a gap. Messages sent after the last answered
        // one may go without a reply.
        Assert.Equal(Enumerable.Range(1, cids.Count), cids);
        Assert.True(cids.Count > SocketConnection.QueueLength);
    }

    private bool Logged(string text)
    {
        lock (backend.LogLines)
        {
            return backend.LogLines.Any(line => line.Contains(text, StringComparison.Ordinal));
        }
    }

    private static async Task WaitUntil(Func<bool> condition, TimeSpan? bound = null)
    {
        // Measures real time, not the backend's clock, and gives up after 30 seconds unless a
        // bound is given.
        var giveUp = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(giveUp.Elapsed < (bound ?? TimeSpan.FromSeconds(30)), "the condition never held");
            await Task.Delay(20);
        }
    }
}
