/*
 * Starts four battles on two nodes, adds a third node and checks that a battle between two of its
 * own players is hosted there while the earlier ones still answer. BattleAsync sets up each battle
 * and records its players in _players, which DisposeAsync empties out before the base class stops
 * the nodes.
 */
using Quillrush.Protocol;
using Quillrush.Server.Tests.GameServer;

namespace Quillrush.Server.Tests.Cluster;

/// <summary>A node started while the cluster runs battles joins it and takes new matches of its own.</summary>
[Collection(ClusterNodes.Collection)]
public sealed class ClusterGrowthTests() : ClusterTests(2)
{
    private const int BattlesUnderWay = 4;

    private readonly List<OnlinePlayer> _players = [];

    public override async Task DisposeAsync()
    {
        // Clients go first, while their nodes are still running; the base call then stops the
        // cluster.
        foreach (var player in _players)
        {
            await player.DisposeAsync();
        }

        await base.DisposeAsync();
    }

    [Fact]
    public async Task A_node_started_under_load_hosts_new_matches_and_the_battles_before_it_go_on()
    {
        var running = new List<(OnlinePlayer Player, string MatchId)>();
        for (var i = 0; i < BattlesUnderWay; i++)
        {
            // One battle at a time: both players of a pair are matched before the next pair
            // searches, so pairs cannot mix.
            running.Add(await BattleAsync(Cluster.Nodes[0], Cluster.Nodes[1]));
        }

        var added = await Cluster.AddNodeAsync();
        var (_, matchId) = await BattleAsync(added, added);

        // AddNodeAsync puts the very object it returns into the cluster's list, so comparing
        // references is enough to identify the host.
        Assert.Same(added, await Cluster.HostOfAsync(matchId));
        // The battles begun before it still answer their players.
        foreach (var (player, _) in running)
        {
            await player.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = "QQQ" });
            // The reply itself is the point, since it takes a living match to judge the word.
            Assert.False((bool)(await player.NextAsync(MatchOpCodes.WordResult))["isCorrect"]!);
        }
    }

    /// <summary>Two players of these nodes matched, their handshakes sent and the board dealt; one of them and the match.</summary>
    private async Task<(OnlinePlayer Player, string MatchId)> BattleAsync(ClusterNodes.Node firstNode, ClusterNodes.Node secondNode)
    {
        var first = await OnlinePlayer.JoinAsync(firstNode.Address, BackendOptions.DefaultApiKey);
        var second = await OnlinePlayer.JoinAsync(secondNode.Address, BackendOptions.DefaultApiKey);
        _players.AddRange([first, second]);
        await first.SearchAsync(1000);
        await second.SearchAsync(1000);
        var matches = await Task.WhenAll(first.JoinMatchedAsync(), second.JoinMatchedAsync());
        Assert.Equal(matches[0].Id, matches[1].Id);
        foreach (var player in new[] { first, second })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new ClientData { FirebaseId = player.User.UserId });
        }

        // Stops at "Starting" and does not wait for the first turn, because the test needs only a
        // hosted match that answers.
        await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Starting");
        return (first, matches[0].Id);
    }
}
