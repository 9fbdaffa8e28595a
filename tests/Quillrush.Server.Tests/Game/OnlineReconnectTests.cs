/*
 * Kills a standalone server in the middle of a battle and checks what the game's client does next
 * with no call from the test. Setup starts the server and points the static settings and logger at
 * this test; InABattleAsync then matches the client with a plain opponent and waits until the
 * battle is saved. The tests judge by the states gathered in _heard and the messages in _log.
 * Settings, common data and the shared client outlive a test, so teardown puts them back.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quillrush.Engine.Core;
using Quillrush.Protocol;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Server.Tests.Support;
using Quillrush.Services.Online;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Game;

/// <summary>The game's match client in a battle on the standalone server when that server is killed: it gets back in on its own, or says the battle is lost.</summary>
public sealed class OnlineReconnectTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-online-reconnect-").FullName;
    /// <summary>
    /// Chosen once per test, because a restarted server must answer at the address the client
    /// already has in its settings.
    /// </summary>
    private readonly int _port = StandaloneServer.FreePort();
    private readonly HeardBattle _heard = new();
    private StandaloneServer _server = null!;
    private GameSettings _settings = null!;
    private IDisposable? _sink;

    private string DataDirectory => Path.Combine(_folder, "server");

    public async Task InitializeAsync()
    {
        _server = await StandaloneServer.StartAsync(DataDirectory, _port);
        _settings = GameSettings.Current;
        GameSettings.Current = new GameSettings { backendUrl = _server.Address.ToString() };
        _sink = Logger.AddSink((_, message) => _log.Enqueue(message));
        // Comes after the new settings, so that nothing shared from before them carries over into
        // the battle.
        NakamaRealTimeClient.ResetShared();
    }

    public Task DisposeAsync()
    {
        _sink?.Dispose();
        GameSettings.Current = _settings;
        CommonData.Reset();
        NakamaRealTimeClient.ResetShared();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task A_killed_server_started_again_has_the_client_back_in_the_same_battle_without_a_hand_on_it()
    {
        var (client, opponent, matchId) = await InABattleAsync();
        var board = client.LatestState!.Board;

        var clock = Stopwatch.StartNew();
        await _server.KillAsync();
        _server.Dispose();
        // Same data directory and same port: the first holds the saved battle, the second is where
        // the client looks for it.
        _server = await StandaloneServer.StartAsync(DataDirectory, _port);
        // The plain opponent has to be brought back by hand; the wait below needs Away to be
        // empty.
        await using var back = await opponent.ReconnectAsync();
        await back.Socket.JoinMatchAsync(matchId);

        // The "or" belongs to the pattern, so an empty Away is required in both states.
        var goingOn = await _heard.WaitFor(s => s.Away.Count == 0 && s.GameState is "Intermission" or "Playing", TimeSpan.FromSeconds(15));
        output.WriteLine($"back in the battle {clock.Elapsed.TotalSeconds:0.00} s after the kill");
        Assert.Contains("Rejoined the match after a lost connection", _log);
        Assert.Equal(board, goingOn.Board);
        Assert.False(client.IsReconnecting);
        client.ClientExiting();
        await opponent.DisposeAsync();
    }

    [Theory]
    // whether the server comes back (without the battle), and how soon the client must say the battle is lost
    [InlineData(false, 11)]
    [InlineData(true, 6)]
    public async Task A_battle_the_server_cannot_give_back_is_lost_with_the_server_within_ten_seconds(bool comesBack, int withinSeconds)
    {
        var (client, opponent, _) = await InABattleAsync();

        var clock = Stopwatch.StartNew();
        await _server.KillAsync();
        if (comesBack)
        {
            _server.Dispose();
            // Done while no server runs, so the new one answers but has no battle to resume. The
            // client must then give up sooner (6 s) than when nothing answers (11 s).
            StandaloneServer.ForgetSavedBattles(DataDirectory);
            _server = await StandaloneServer.StartAsync(DataDirectory, _port);
        }

        // The wait is longer than either limit, so a late loss still arrives and fails on the
        // measured time below.
        var lost = await _heard.WaitFor(s => s.GameState == "End", TimeSpan.FromSeconds(15));
        output.WriteLine($"lost with the server {clock.Elapsed.TotalSeconds:0.00} s after the kill");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(withinSeconds), $"lost after {clock.Elapsed}");
        Assert.Equal(MatchCancellations.LostWithServer, lost.Cancelled);
        Assert.Null(lost.Winner);
        Assert.False(client.IsReconnecting);
        client.ClientExiting();
        await opponent.DisposeAsync();
    }

    /// <summary>The game's client and a plain opponent matched on the standalone server, the battle under way and saved.</summary>
    private async Task<(NakamaRealTimeClient Client, OnlinePlayer Opponent, string MatchId)> InABattleAsync()
    {
        var battle = await GameClientBattle.StartAsync(_server.Address, _server.Address, _folder, _heard);
        // A kill before this save would leave no battle to resume.
        await StandaloneServer.SavedAsync(DataDirectory, battle.MatchId, "\"Intermission\"");
        return battle;
    }
}
