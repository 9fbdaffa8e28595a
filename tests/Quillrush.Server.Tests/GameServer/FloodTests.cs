/*
 * Checks the limit on incoming socket messages at two levels. The theory drives FloodGuard alone
 * on a fake clock and counts its verdicts; the other test floods a real socket, reads everything
 * the server sent until the close, and then checks that a second socket still gets its reply.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Server.GameServer.Realtime;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>A socket sending past its rate is slowed with one notice, and closed when it keeps on; nobody else notices.</summary>
public sealed class FloodTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const string Notice = "Too many messages";

    /// <summary>
    /// The first two cases send 20 messages a second, singly and in bursts of 60, and lose none. In
    /// the third, each burst of 70 has 60 accepted, one dropped with a notice and 9 dropped
    /// silently; 31 seconds later a full burst and a new notice are available. The last never
    /// pauses and is closed.
    /// </summary>
    [Theory]
    [InlineData(1, 0.05, 1000, 1000, 0, false)]
    [InlineData(60, 3, 5, 300, 0, false)]
    [InlineData(70, 31, 3, 180, 3, false)]
    [InlineData(200, 0, 1, 60, 1, true)]
    public void TheGuardLetsTheRateThroughAndClosesASenderThatKeepsFlooding(int burst, double secondsBetween, int bursts,
        int accepted, int notices, bool closed)
    {
        var clock = new FakeTimeProvider();
        var guard = new FloodGuard(new SocketLimits(), clock);
        var verdicts = new List<FloodVerdict>();
        for (var i = 0; i < bursts && !verdicts.Contains(FloodVerdict.Close); i++)
        {
            clock.Advance(TimeSpan.FromSeconds(secondsBetween));
            for (var j = 0; j < burst && !verdicts.Contains(FloodVerdict.Close); j++)
            {
                verdicts.Add(guard.Admit());
            }
        }

        Assert.Equal((accepted, notices, closed),
            (verdicts.Count(v => v == FloodVerdict.Accept), verdicts.Count(v => v == FloodVerdict.DropWithNotice), verdicts.Contains(FloodVerdict.Close)));
    }

    [Fact]
    public async Task AFloodingSocketGetsOneNoticeThenIsClosedWhileAnotherPlayerIsServed()
    {
        await using var player = await RawSocket.ConnectAsync(backend, RawSocket.Token(backend, "calm-player"));
        await using var flooder = await RawSocket.ConnectAsync(backend, RawSocket.Token(backend, "flooder"));
        for (var i = 0; i < 1000; i++)
        {
            await flooder.SendAsync($$"""{"cid":"{{i}}"}""");
        }

        var (replies, notices) = (0, 0);
        Received received;
        // The close arrives as a null text and ends the loop, leaving its status and reason in
        // received for the assertion below.
        while ((received = await flooder.ReceiveAsync()).Text is { } text)
        {
            var envelope = JsonNode.Parse(text)!;
            // The notice answers no particular message, so it has no cid; replies, errors
            // included, are counted apart from it.
            if (envelope["cid"] is null && ((string?)envelope["error"]?["message"])?.StartsWith(Notice, StringComparison.Ordinal) == true)
            {
                notices++;
            }
            else
            {
                replies++;
            }
        }

        await player.SendAsync("""{"cid":"calm"}""");
        Assert.Equal("calm", (string?)JsonNode.Parse((await player.ReceiveAsync()).Text!)!["cid"]);
        Assert.Equal(new Received(null, WebSocketCloseStatus.PolicyViolation, "Too many messages: the socket kept sending past its rate."), received);
        Assert.Equal(1, notices);
        // An instant burst of 60 is accepted in the theory above, so this expects 60 to 120
        // replies to 1000 messages.
        Assert.InRange(replies, new SocketLimits().MessageBurst, 2 * new SocketLimits().MessageBurst);
    }
}
