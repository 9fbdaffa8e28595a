/*
 * Plays a battle on a standalone server process, kills the process and starts it again on the same
 * port and folder, so the battle can only return from what was saved there. BattleUnderWayAsync
 * matches two players, lands one hit and waits until it is saved; KillAndRestartAsync then
 * replaces the server and closes the old clients. The Battle record carries the state seen before
 * the kill, which the tests compare with what the reconnected players are sent. One test plays on
 * to a win, the other leaves one player away.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The standalone server killed with SIGKILL mid-battle and started again: the players on the real client go on with the same battle.</summary>
public sealed class ServerRestartTests : IDisposable
{
    /// <summary>
    /// Holds the server's saved state and must outlive the kill, so only Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-server-restart-").FullName;
    /// <summary>
    /// Chosen once and used for both starts, so the restarted server answers at the address the
    /// players already know.
    /// </summary>
    private readonly int _port = StandaloneServer.FreePort();
    private StandaloneServer? _server;

    // A new test player's 12 health and the 3 of its health skill.
    private static readonly int FullHealth = (int)OnlinePlayer.Stats.Health;

    [Fact]
    public async Task Both_players_rejoin_a_killed_and_restarted_server_and_fight_the_same_battle_to_its_end()
    {
        var battle = await BattleUnderWayAsync();
        var restartedIn = await KillAndRestartAsync(battle);

        await using var first = await battle.First.ReconnectAsync();
        await using var second = await battle.Second.ReconnectAsync();
        await Task.WhenAll(first.Socket.JoinMatchAsync(battle.MatchId), second.Socket.JoinMatchAsync(battle.MatchId));

        // Once both are back the battle goes on where it was: the same board, health, round and turn.
        var goingOn = await first.NextAsync(MatchOpCodes.GameStateUpdate, s => s["away"]!.AsObject().Count == 0);
        Assert.Equal(battle.Board, Rows(goingOn));
        Assert.Equal(battle.Health, (int)goingOn["userHealth"]![battle.Defender]!);
        Assert.Equal(1, (int)goingOn["round"]!);
        Assert.Equal("Playing", (string?)goingOn["gameState"]);
        // The turn goes on from the time it had used, less 0.05 s of tolerance; the upper bound
        // shows that the time the server was away was not charged to the turn.
        Assert.InRange((float)goingOn["turnTimeElapsed"]!, battle.Elapsed - 0.05f, 10f);

        var holder = first.Session.UserId == battle.Holder ? first : second;
        var other = holder == first ? second : first;
        // Sends the word played before the kill once more: only a server that restored the found
        // words can call it already found.
        await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = battle.Played });
        Assert.True((bool)(await holder.NextAsync(MatchOpCodes.WordResult))["isFoundAlready"]!, "the word found before the kill is still found");
        JsonObject end;
        // The holder plays one unused board word after another until the defender is beaten. It
        // needs enough words in the queue, since Dequeue throws once it is empty.
        do
        {
            await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = battle.Words.Dequeue() });
            end = await holder.NextAsync(MatchOpCodes.GameStateUpdate, s => s["userHealth"]![battle.Defender] is not null);
        }
        while ((string?)end["gameState"] != "End");

        // The winner is named by the id of the player's user account, while health and turns go by
        // the game session's user id.
        Assert.Equal(holder.User.UserId, (string?)end["winner"]!["firebaseId"]);
        Assert.True((bool)(await holder.NextAsync(MatchOpCodes.EndOfBattle))["didWin"]!);
        Assert.False((bool)(await other.NextAsync(MatchOpCodes.EndOfBattle))["didWin"]!);
        // The measured time runs from just before the kill until the new server is up and the old
        // clients are closed.
        Assert.True(restartedIn < TimeSpan.FromSeconds(10), $"restarted in {restartedIn}");
    }

    [Fact]
    public async Task A_player_who_never_comes_back_after_the_restart_ends_the_battle_unrated_as_lost_with_the_server()
    {
        var battle = await BattleUnderWayAsync();
        await KillAndRestartAsync(battle);

        await using var first = await battle.First.ReconnectAsync();
        await first.Socket.JoinMatchAsync(battle.MatchId);
        // Only one player has joined again, so the first state received must list the other as
        // away.
        var waiting = await first.NextAsync(MatchOpCodes.GameStateUpdate);
        Assert.True(waiting["away"]!.AsObject().ContainsKey(battle.Second.Session.UserId), "the other player is shown away");

        var end = await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "End");
        Assert.Equal(BattleMatch.LostWithServer, (string?)end["cancelled"]);
        Assert.Null(end["winner"]);
        // The refused join is answered after anything the battle sent before: an unrated end sends no results.
        await Assert.ThrowsAnyAsync<Exception>(() => first.Socket.JoinMatchAsync(battle.MatchId));
        // Checked after the refused join, so any result sent earlier would already have arrived.
        Assert.Empty(first.Received(MatchOpCodes.EndOfBattle));
        // The rating is still 1000, so the cancelled battle counted as neither a win nor a loss.
        Assert.Equal(1000, (int)JsonNode.Parse((await first.Client.RpcAsync(first.Session, "rating")).Payload)!["eloRank"]!);
    }

    public void Dispose()
    {
        // The server goes first, as it keeps its files in the folder deleted next.
        _server?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Two players matched on the standalone server; the first turn's holder has hit once.</summary>
    private async Task<Battle> BattleUnderWayAsync()
    {
        _server = await StandaloneServer.StartAsync(_folder, _port);
        var first = await OnlinePlayer.JoinAsync(_server.Address, BackendOptions.DefaultApiKey);
        var second = await OnlinePlayer.JoinAsync(_server.Address, BackendOptions.DefaultApiKey);
        await first.SearchAsync(1000);
        await second.SearchAsync(1000);
        // Both players were put in the same match, so either result will do.
        var match = (await Task.WhenAll(first.JoinMatchedAsync(), second.JoinMatchedAsync()))[0];
        foreach (var player in new[] { first, second })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new ClientData { FirebaseId = player.User.UserId });
        }

        var playing = await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Playing");
        var board = Rows(playing);
        var words = BoardWords.On(board);
        var holderId = (string)playing["currentUserTurn"]!["userId"]!;
        // The server decides who begins, so the holder is found by its id and the defender is the
        // other player.
        var holder = first.Session.UserId == holderId ? first : second;
        var defender = holder == first ? second.Session.UserId : first.Session.UserId;
        var word = words.Dequeue();
        await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = word });
        Assert.True((bool)(await holder.NextAsync(MatchOpCodes.WordResult))["isCorrect"]!);
        // Waits for a state in which the defender has lost health, since states sent before the
        // hit may still be on their way.
        var hit = await holder.NextAsync(MatchOpCodes.GameStateUpdate, s => (int)s["userHealth"]![defender]! < FullHealth);
        // The kill gives the server no chance to save, so the test waits until the played word is
        // in the saved match; otherwise the hit might be lost.
        await StandaloneServer.SavedAsync(_folder, match.Id, $"\"{word}\"");
        return new Battle(first, second, match.Id, board, words, word, holderId, defender, (int)hit["userHealth"]![defender]!,
            (float)hit["turnTimeElapsed"]!);
    }

    /// <summary>Kills the server and starts it again on the same port and folder; how long it was away.</summary>
    private async Task<TimeSpan> KillAndRestartAsync(Battle battle)
    {
        var clock = Stopwatch.StartNew();
        await _server!.KillAsync();
        _server.Dispose();
        _server = await StandaloneServer.StartAsync(_folder, _port);
        // The old clients are closed only after the kill, so the server never saw them leave and
        // the saved battle still counts both as playing.
        await Task.WhenAll(battle.First.DisposeAsync().AsTask(), battle.Second.DisposeAsync().AsTask());
        return clock.Elapsed;
    }

    private static List<string> Rows(JsonObject state) => [.. state["board"]!.AsArray().Select(row => (string)row!)];

    /// <summary>
    /// Words no longer contains Played, and Health and Elapsed come from the state that first
    /// showed the hit.
    /// </summary>
    private sealed record Battle(OnlinePlayer First, OnlinePlayer Second, string MatchId, List<string> Board, Queue<string> Words,
        string Played, string Holder, string Defender, int Health, float Elapsed);
}
