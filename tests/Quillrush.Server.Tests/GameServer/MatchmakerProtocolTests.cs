using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Nakama;
using Quillrush.Server.GameServer.Matchmaking;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The matchmaker over loopback with the real game-server client: tickets it refuses, and tickets that cannot hold anyone.</summary>
public sealed class MatchmakerProtocolTests(MatchmakerProtocolTests.UnthrottledBackend backend) : IClassFixture<MatchmakerProtocolTests.UnthrottledBackend>
{
    /// <summary>
    /// A backend whose socket limits let one player send a thousand tickets from several sockets, so the matchmaker's
    /// own caps are what stops a hoarder here (the flood guard and the socket caps would stop them first otherwise).
    /// </summary>
    public sealed class UnthrottledBackend : BackendFixture
    {
        protected override Quillrush.Server.GameServer.Realtime.SocketLimits Sockets =>
            new() { MessagesPerSecond = 1e6, MessageBurst = 1_000_000, PerSession = 16, PerUser = 16 };
    }

    [Theory]
    [InlineData("""{"min_count":3,"max_count":3,"query":"*"}""", "min_count and max_count must both be 2 (got 3 and 3)")]
    [InlineData("""{"min_count":2,"max_count":4,"query":"*"}""", "(got 2 and 4)")]
    [InlineData("""{"min_count":2,"max_count":1,"query":"*"}""", "(got 2 and 1)")]
    [InlineData("""{"min_count":2,"max_count":2,"query":"*","numeric_properties":{"eloRank":null}}""", "Numeric property \"eloRank\" must be a number.")]
    [InlineData("""{"min_count":2,"max_count":2,"query":"*","string_properties":{"region":null}}""", "String property \"region\" must be a string.")]
    public async Task A_ticket_no_match_can_host_is_refused_with_code_3_and_a_reason_and_no_fault_is_logged(string add, string reason)
    {
        await using var player = await OnlinePlayer.JoinAsync(backend);

        var error = (await RawReplyAsync(player, $$"""{"cid":"7","matchmaker_add":{{add}}}"""))["error"]!;

        Assert.Equal(3, (int)error["code"]!);
        Assert.Contains(reason, (string)error["message"]!, StringComparison.Ordinal);
        lock (backend.LogLines)
        {
            Assert.DoesNotContain(backend.LogLines, line => line.Contains("Envelope from", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Tickets_for_three_neither_fault_the_matchmaker_nor_keep_an_ordinary_pair_apart()
    {
        var crowd = new List<OnlinePlayer>();
        for (var i = 0; i < 3; i++)
        {
            crowd.Add(await OnlinePlayer.JoinAsync(backend));
            await Assert.ThrowsAnyAsync<Exception>(() => crowd[^1].Socket.AddMatchmakerAsync("*", 3, 3, null,
                new Dictionary<string, double> { ["eloRank"] = 1000 }));
        }

        await using var first = await OnlinePlayer.JoinAsync(backend);
        await using var second = await OnlinePlayer.JoinAsync(backend);
        await first.SearchAsync(1000);
        await second.SearchAsync(1000);

        var matches = await Task.WhenAll(first.JoinMatchedAsync(), second.JoinMatchedAsync());
        Assert.Equal(matches[0].Id, matches[1].Id);
        foreach (var player in crowd)
        {
            Assert.False(player.WasMatched);
            await player.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_thousand_tickets_of_one_player_capture_a_few_newcomers_for_seconds_and_then_every_newcomer_meets_another()
    {
        // The hoarder searches from one socket a thousand times, then from more sockets; it never joins what it is matched to.
        await using var hoarder = await OnlinePlayer.JoinAsync(backend);
        var others = new List<OnlinePlayer>();
        try
        {
            var taken = 0;
            for (var i = 0; i < 1_000; i++)
            {
                taken += await Taken(hoarder.SearchAsync(1000));
            }

            for (var i = 0; i < Matchmaker.MaxTicketsPerUser + 2; i++)
            {
                others.Add(await hoarder.ReconnectAsync());
                taken += await Taken(others[^1].SearchAsync(1000));
            }

            Assert.Equal(Matchmaker.MaxTicketsPerUser, taken);

            // Newcomers one after another: the first few meet the hoarder's tickets, the next two each other, the last waits.
            var newcomers = new List<OnlinePlayer>();
            for (var i = 0; i < Matchmaker.MaxTicketsPerUser + 3; i++)
            {
                newcomers.Add(await OnlinePlayer.JoinAsync(backend));
                others.Add(newcomers[^1]);
                await newcomers[^1].SearchAsync(1000);
            }

            var captured = newcomers[..Matchmaker.MaxTicketsPerUser];
            var firstMatches = await Task.WhenAll(newcomers[..^1].Select(player => player.NextMatchedAsync()));
            Assert.All(firstMatches[..captured.Count], matched => Assert.Contains(matched.Users, u => u.Presence.UserId == hoarder.Session.UserId));
            Assert.All(firstMatches[captured.Count..], matched => Assert.DoesNotContain(matched.Users, u => u.Presence.UserId == hoarder.Session.UserId));
            await Task.WhenAll(newcomers[..^1].Select((player, i) => player.JoinAsync(firstMatches[i])));

            // The hoarder never comes: a few seconds on, each captured newcomer is matched again, and the last one too.
            backend.Clock.Advance(JoinDeadlines.DefaultAllowance);
            var newcomerIds = newcomers.Select(p => p.Session.UserId).ToHashSet();
            var again = await Task.WhenAll(captured.Append(newcomers[^1]).Select(player => player.NextMatchedAsync()));
            Assert.All(again, matched => Assert.All(matched.Users, u => Assert.Contains(u.Presence.UserId, newcomerIds)));
            var rematched = await Task.WhenAll(captured.Append(newcomers[^1]).Select((player, i) => player.JoinAsync(again[i])));
            Assert.All(rematched.GroupBy(match => match.Id), pair => Assert.Equal(2, pair.Count()));
        }
        finally
        {
            foreach (var player in others)
            {
                await player.DisposeAsync();
            }
        }
    }

    private static async Task<int> Taken(Task<IMatchmakerTicket> add)
    {
        try
        {
            await add;
            return 1;
        }
        catch (Exception e) when (e.Message.Contains("ticket", StringComparison.Ordinal))
        {
            return 0;
        }
    }

    /// <summary>One envelope on a socket of the player's session, written as it stands (the client library would not send it), and its reply.</summary>
    private async Task<JsonObject> RawReplyAsync(OnlinePlayer player, string envelope)
    {
        using var socket = new ClientWebSocket();
        var address = new UriBuilder(backend.Host.BaseAddress) { Scheme = "ws", Path = "ws", Query = "token=" + player.Session.AuthToken }.Uri;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.ConnectAsync(address, timeout.Token);
        await socket.SendAsync(Encoding.UTF8.GetBytes(envelope), WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[64 * 1024];
        var received = await socket.ReceiveAsync(buffer, timeout.Token);
        return JsonNode.Parse(buffer.AsSpan(0, received.Count))!.AsObject();
    }
}
