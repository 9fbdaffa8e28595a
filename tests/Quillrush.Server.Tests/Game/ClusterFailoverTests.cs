/*
 * Kills the node a game client is connected to in mid-battle and checks that the client carries on
 * through another node with the same board. Setup starts three nodes, names the first as the
 * backend and the others as fallbacks, and collects the game's log. GameClientBattle brings the
 * match to its first intermission, and HeardBattle supplies the states that arrive afterwards.
 * Settings, profile and the shared client state are static, so teardown has to put them back.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quillrush.Engine.Core;
using Quillrush.Server.Tests.Cluster;
using Quillrush.Services.Online;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Game;

/// <summary>The game's match client on a cluster whose node it plays through is killed: it moves to the next node it was given and goes on with its battle.</summary>
[Collection(ClusterNodes.Collection)]
public sealed class ClusterFailoverTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-cluster-failover-").FullName;
    private readonly HeardBattle _heard = new();
    private ClusterNodes? _cluster;
    private GameSettings _settings = null!;
    private IDisposable? _sink;

    public async Task InitializeAsync()
    {
        // Kept before the static is replaced, so that DisposeAsync can restore it.
        _settings = GameSettings.Current;
        _cluster = await ClusterNodes.StartAsync(3);
        var nodes = _cluster.Nodes.Select(n => n.Address).ToList();
        GameSettings.Current = new GameSettings
        {
            backendUrl = nodes[0].ToString(),
            gameServerFallbacks = [.. nodes.Skip(1).Select(a => $"{a.Host}:{a.Port}")],
        };
        _sink = Logger.AddSink((_, message) => _log.Enqueue(message));
        NakamaRealTimeClient.ResetShared();
    }

    public async Task DisposeAsync()
    {
        _sink?.Dispose();
        GameSettings.Current = _settings;
        CommonData.Reset();
        NakamaRealTimeClient.ResetShared();
        if (_cluster is not null)
        {
            await _cluster.DisposeAsync();
        }

        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_game_whose_node_is_killed_moves_to_the_next_node_and_goes_on_with_its_battle()
    {
        var (first, second) = (_cluster!.Nodes[0], _cluster.Nodes[1]);
        // The opponent sits on the second node, so killing the first cuts only the game client's
        // own connection.
        var (client, opponent, _) = await GameClientBattle.StartAsync(first.Address, second.Address, _folder, _heard);
        var board = client.LatestState!.Board;
        await _cluster.SavedAsync("\"Intermission\"");

        var clock = Stopwatch.StartNew();
        await first.KillAsync();
        // An unchanged board tells the old battle from a freshly dealt one, and an empty Away
        // means no player is still counted as missing.
        var goingOn = await _heard.WaitFor(s => s.Away.Count == 0 && s.GameState is "Intermission" or "Playing" && s.Board.SequenceEqual(board),
            TimeSpan.FromSeconds(20));
        output.WriteLine($"back in the battle {clock.Elapsed.TotalSeconds:0.00} s after the kill");
        Assert.Contains(_log, line => line.StartsWith("Moving to the next game server: ", StringComparison.Ordinal));
        Assert.Contains("Rejoined the match after a lost connection", _log);
        Assert.Equal(board, goingOn.Board);
        Assert.False(client.IsReconnecting);
        client.ClientExiting();
        await opponent.DisposeAsync();
    }
}
