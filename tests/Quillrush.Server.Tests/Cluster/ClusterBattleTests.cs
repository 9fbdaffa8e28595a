/*
 * Plays whole battles through real game clients against a three-node cluster, once undisturbed and
 * once with the match's host killed midway. BattleUnderWayAsync signs in one player on node 0 and
 * one on node 1, matches them and lands a first hit, then packs everything known so far into a
 * Battle record. PlayToTheEndAsync takes that record and lets the turn holder spend the remaining
 * words until the state is "End". The kill test goes through SurvivingAsync in between, which
 * moves a player off the dead node. The queue of words in the record is shared and only ever
 * shrinks, so no step repeats a word by accident.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server.Tests.GameServer;

namespace Quillrush.Server.Tests.Cluster;

/// <summary>Three real nodes on one PostgreSQL database, played through by the real game-server client on different nodes.</summary>
[Collection(ClusterNodes.Collection)]
public sealed class ClusterBattleTests() : ClusterTests(3)
{
    [Fact]
    public async Task Players_signed_in_on_different_nodes_are_matched_fight_to_the_end_and_their_ratings_move_once()
    {
        var battle = await BattleUnderWayAsync();
        await PlayToTheEndAsync(battle, battle.First, battle.Second);

        // Read on the third node: each rating moved once, by the Elo step of two equal ratings.
        var ratings = await Task.WhenAll(new[] { battle.First, battle.Second }.Select(p => RatingOnAsync(Cluster.Nodes[2].Address, p)));
        // Sorted because the server picks the turn holder, so either player may be the winner. Two
        // ratings of 1000 give 1000 + 16 and 1000 - 16; a result applied twice would move them
        // further apart.
        Assert.Equal([1016, 984], ratings.OrderDescending());
    }

    [Fact]
    public async Task A_match_whose_node_is_killed_goes_on_from_its_last_turn_on_another_node_within_ten_seconds()
    {
        var battle = await BattleUnderWayAsync();
        var host = await Cluster.HostOfAsync(battle.MatchId);
        // The kill must wait until the played word is in the database. Otherwise the match could
        // resume from an earlier snapshot, and the checks on health and on the found word would
        // fail.
        await Cluster.SavedAsync($"\"{battle.Played}\"");

        // Started before the kill, so the ten seconds cover the process's exit, the new sign-in
        // and the repeated joins as well as the match's own recovery.
        var clock = Stopwatch.StartNew();
        await host.KillAsync();
        // At most one of the two players is moved here. If the host is the node that neither of
        // them uses, both come back unchanged.
        var first = await SurvivingAsync(battle.First, battle.FirstNode, host, battle.MatchId);
        var second = await SurvivingAsync(battle.Second, battle.SecondNode, host, battle.MatchId);

        // Accepts only a state with nobody listed as away, the board included and play under way,
        // so an update sent while a player is still missing does not count as resumed.
        var goingOn = await first.NextAsync(MatchOpCodes.GameStateUpdate,
            s => s["away"]!.AsObject().Count == 0 && s["board"] is not null && (string?)s["gameState"] == "Playing");
        var resumedIn = clock.Elapsed;
        Assert.Equal(battle.Board, Rows(goingOn));
        Assert.Equal(battle.Health, (int)goingOn["userHealth"]![battle.Defender]!);
        Assert.True(resumedIn < TimeSpan.FromSeconds(10), $"the match went on after {resumedIn}");

        // Battle.Holder is a session user id, so this choice relies on a player keeping that id
        // after signing in on another node.
        var holder = first.Session.UserId == battle.Holder ? first : second;
        await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = battle.Played });
        Assert.True((bool)(await holder.NextAsync(MatchOpCodes.WordResult))["isFoundAlready"]!, "the word found before the kill is still found");
        // Only the players are replaced: the copy keeps the same queue of words, from which the
        // word already played is gone.
        await PlayToTheEndAsync(battle with { First = first, Second = second }, first, second);
    }

    /// <summary>Two players on nodes 0 and 1, matched; the first turn's holder has hit once.</summary>
    private async Task<Battle> BattleUnderWayAsync()
    {
        var (firstNode, secondNode) = (Cluster.Nodes[0], Cluster.Nodes[1]);
        var first = await OnlinePlayer.JoinAsync(firstNode.Address, BackendOptions.DefaultApiKey);
        var second = await OnlinePlayer.JoinAsync(secondNode.Address, BackendOptions.DefaultApiKey);
        await first.SearchAsync(1000);
        await second.SearchAsync(1000);
        var matches = await Task.WhenAll(first.JoinMatchedAsync(), second.JoinMatchedAsync());
        Assert.Equal(matches[0].Id, matches[1].Id);
        foreach (var player in new[] { first, second })
        {
            await player.SendAsync(MatchOpCodes.Handshake, new ClientData { FirebaseId = player.User.UserId });
        }

        // The board and the turn holder are read from one and the same state, so the words and the
        // ids below belong together.
        var playing = await first.NextAsync(MatchOpCodes.GameStateUpdate, s => (string?)s["gameState"] == "Playing");
        var board = Rows(playing);
        var words = BoardWords.On(board);
        var holderId = (string)playing["currentUserTurn"]!["userId"]!;
        var holder = first.Session.UserId == holderId ? first : second;
        var defender = holder == first ? second.Session.UserId : first.Session.UserId;
        // Taken off the queue, so that PlayToTheEndAsync starts with a word not yet found.
        var word = words.Dequeue();
        await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = word });
        Assert.True((bool)(await holder.NextAsync(MatchOpCodes.WordResult))["isCorrect"]!);
        // Waits for a state where the defender's health is below its starting value. That reduced
        // number goes into the record and is what the resumed match must still show.
        var hit = await holder.NextAsync(MatchOpCodes.GameStateUpdate, s => (int)s["userHealth"]![defender]! < (int)OnlinePlayer.Stats.Health);
        return new Battle(first, second, firstNode, secondNode, matches[0].Id, board, words, word, holderId, defender, (int)hit["userHealth"]![defender]!);
    }

    /// <summary>The holder plays words until a hero falls: the holder wins, both get their results.</summary>
    private static async Task PlayToTheEndAsync(Battle battle, OnlinePlayer first, OnlinePlayer second)
    {
        var holder = first.Session.UserId == battle.Holder ? first : second;
        var other = holder == first ? second : first;
        JsonObject end;
        do
        {
            // Dequeue throws once the queue is empty, so a battle that outlasts its words fails
            // the test instead of looping forever.
            await holder.SendAsync(MatchOpCodes.WordFound, new WordFound { Word = battle.Words.Dequeue() });
            end = await holder.NextAsync(MatchOpCodes.GameStateUpdate, s => s["userHealth"]![battle.Defender] is not null);
        }
        while ((string?)end["gameState"] != "End");

        // The winner is named by the Firebase user id sent in the handshake, while turns and
        // health go by the game server's session user id. The two must not be swapped.
        Assert.Equal(holder.User.UserId, (string?)end["winner"]!["firebaseId"]);
        Assert.True((bool)(await holder.NextAsync(MatchOpCodes.EndOfBattle))["didWin"]!);
        Assert.False((bool)(await other.NextAsync(MatchOpCodes.EndOfBattle))["didWin"]!);
    }

    /// <summary>A player whose node was the one killed comes back on a living node, as the game's rejoin does; the others stay.</summary>
    private async Task<OnlinePlayer> SurvivingAsync(OnlinePlayer player, ClusterNodes.Node node, ClusterNodes.Node killed, string matchId)
    {
        if (node != killed)
        {
            return player;
        }

        // Nodes keeps the killed node in its list, so it has to be passed over here, along with
        // any other whose process has ended.
        var elsewhere = Cluster.Nodes.First(n => n != killed && !n.Process.HasExited);
        var again = await OnlinePlayer.SignInAsync(elsewhere.Address, player);
        // Until the cluster has given the killed node up, a join fails, and the game tries again, as here.
        for (var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20); ; await Task.Delay(200))
        {
            // The filter below applies the deadline to both exception types. Within 20 seconds
            // they are swallowed and the join is tried again after 200 ms; after that the
            // exception leaves the loop and fails the test.
            try
            {
                await again.Socket.JoinMatchAsync(matchId);
                return again;
            }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or TaskCanceledException && DateTime.UtcNow < deadline)
            {
            }
        }
    }

    private static async Task<int> RatingOnAsync(Uri node, OnlinePlayer player)
    {
        // Asks the given node with the session the player already holds, even when another node
        // issued it.
        var client = OnlinePlayer.GameServerClient(node);
        return (int)JsonNode.Parse((await client.RpcAsync(player.Session, "rating")).Payload)!["eloRank"]!;
    }

    private static List<string> Rows(JsonObject state) => [.. state["board"]!.AsArray().Select(row => (string)row!)];

    /// <summary>
    /// Holder and Defender are session user ids, and Health is the defender's health after the
    /// first hit. Copies made with "with" share the one Words queue.
    /// </summary>
    private sealed record Battle(OnlinePlayer First, OnlinePlayer Second, ClusterNodes.Node FirstNode, ClusterNodes.Node SecondNode, string MatchId,
        List<string> Board, Queue<string> Words, string Played, string Holder, string Defender, int Health);
}
