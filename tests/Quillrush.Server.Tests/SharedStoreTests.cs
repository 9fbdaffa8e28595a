/*
 * Runs several nodes on one PostgreSQL database and checks that they act as one backend. The HTTP
 * tests start extra nodes beside the fixture's own and send the same request to another node by
 * changing its port. They cover event streams, transactional increments and sign-ins. The lower
 * tests skip HTTP and open two database objects on one schema, so that ratings and friendships are
 * updated through both at once. The last ones check that a database that cannot be used, or has a
 * newer layout, is refused when it is opened.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.Persistence;
using Quillrush.Server.Persistence.Postgres;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>Nodes started on one PostgreSQL are one backend: what one writes or signs, the others see and accept.</summary>
public sealed class SharedStoreTests(PostgresBackendFixture backend) : IClassFixture<PostgresBackendFixture>
{
    /// <summary>
    /// Listens on both nodes while the writes alternate between them. Each write is awaited before
    /// the next is sent, which fixes the commit order that both listeners must then report.
    /// </summary>
    [Fact]
    public async Task A_write_on_one_node_reaches_listeners_on_the_others_in_commit_order()
    {
        await using var second = await backend.StartNodeAsync();
        var user = await backend.SignUpAsync();
        var node = $"DB_Users/{user.UserId}";
        await using var far = await EventStreamClient.OpenAsync(backend.Http, On(second, backend.Db(node, user.IdToken)));
        await using var near = await EventStreamClient.OpenAsync(backend.Http, backend.Db(node, user.IdToken));
        // The first event on each stream comes from opening it and not from a write, so it is
        // taken off before the writes begin.
        await far.NextAsync();
        await near.NextAsync();

        await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken), """{"name":"Ann"}""");
        await backend.SendAsync(HttpMethod.Patch, On(second, backend.Db(node, user.IdToken)), """{"coins":4}""");
        await backend.SendAsync(HttpMethod.Put, backend.Db(node + "/name", user.IdToken), "\"Bea\"");

        // Paths are relative to the node listened to: the write to the player's "name" arrives as
        // "/name", and writes to the whole record arrive as "/".
        string[] expected = ["""put {"path":"/","data":{"name":"Ann"}}""", """patch {"path":"/","data":{"coins":4}}""", """put {"path":"/name","data":"Bea"}"""];
        foreach (var stream in new[] { far, near })
        {
            var events = new List<string>();
            for (var i = 0; i < expected.Length; i++)
            {
                var received = await stream.NextAsync();
                events.Add(received!.Name + " " + received.Data!.ToJsonString());
            }

            Assert.Equal(expected, events);
        }
    }

    [Fact]
    public async Task A_large_write_reaches_a_listener_on_another_node_whole()
    {
        await using var second = await backend.StartNodeAsync();
        var user = await backend.SignUpAsync();
        var node = $"DB_Games/{user.UserId}/pages";
        await using var far = await EventStreamClient.OpenAsync(backend.Http, On(second, backend.Db(node, user.IdToken)));
        await far.NextAsync();
        // Above 1 MB, so it takes the large writes' turn, and far above what a notification could carry.
        var pages = new JsonObject();
        // 24 pages of 100,000 characters make 2.4 million. Each page repeats its own letter, from
        // a to x, so swapped or cut pages would fail the comparison.
        for (var i = 0; i < 24; i++)
        {
            pages["p" + i] = new string((char)('a' + i), 100_000);
        }

        var (status, _) = await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken), pages.ToJsonString());
        // A single read is enough only if the whole value arrives as one event.
        var heard = await far.NextAsync();

        Assert.Equal(200, status);
        Assert.True(JsonNode.DeepEquals(new JsonObject { ["path"] = "/", ["data"] = pages }, heard!.Data), "the listener heard another value");
    }

    /// <summary>
    /// Cuts the connections that carry notifications between nodes and then writes on the first
    /// node. The listener on the second must still hear the write, whether it came before or after
    /// the node was listening again.
    /// </summary>
    [Fact]
    public async Task Listeners_hear_other_nodes_again_after_their_node_lost_its_notifications()
    {
        await using var second = await backend.StartNodeAsync();
        var user = await backend.SignUpAsync();
        var node = $"DB_Users/{user.UserId}/coins";
        await using var far = await EventStreamClient.OpenAsync(backend.Http, On(second, backend.Db(node, user.IdToken)));
        await far.NextAsync();

        backend.Schema.CutListeners();
        await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken), "5");
        var heard = await far.NextAsync();

        Assert.Equal("""put {"path":"/","data":5}""", heard!.Name + " " + heard.Data!.ToJsonString());
        // Without this the test could pass with no connection cut at all. It polls, because the
        // log line may be written later than the event is heard.
        Assert.True(await Client.Eventually.HoldsAsync(() => Task.FromResult(LoggedLostNotifications())), "no node noticed its cut");
    }

    /// <summary>
    /// The nodes log from other threads, so the list must be locked while it is searched.
    /// </summary>
    private bool LoggedLostNotifications()
    {
        lock (backend.LogLines)
        {
            return backend.LogLines.Any(line => line.Contains("Lost the notifications of other nodes' writes", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Increments_spread_over_three_nodes_end_exact()
    {
        await using var second = await backend.StartNodeAsync();
        await using var third = await backend.StartNodeAsync();
        // Null stands for the fixture's own node, whose addresses need no change of port.
        BackendHost?[] nodes = [null, second, third];
        var users = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => backend.SignUpAsync()));
        // The counter may already hold a value from another test, so only the difference is
        // checked: from 7 it must reach 307, and a missing counter counts as 0.
        var (_, before) = await backend.SendAsync(HttpMethod.Get, backend.Db(TransactionCases.Counter, users[0].IdToken));

        // Three clients, one per node, a hundred increments each. A client whose node waits for the others' writers
        // may lose many rounds in a row (each round of tags has one winner), hence the generous retries.
        await Task.WhenAll(users.Select(async (user, i) =>
        {
            var url = backend.Db(TransactionCases.Counter, user.IdToken);
            for (var n = 0; n < 100; n++)
            {
                await TransactionCases.IncrementAsync(backend, nodes[i % 3] is { } node ? On(node, url) : url, maxRetries: 1000);
            }
        }));

        // Read through the third node, so the total must also be visible away from the node the
        // fixture runs.
        var (_, total) = await backend.SendAsync(HttpMethod.Get, On(third, backend.Db(TransactionCases.Counter, users[0].IdToken)));
        Assert.Equal(((int?)before ?? 0) + 300, (int)total!);
    }

    /// <summary>
    /// Tries both tokens on a node that did not issue them: the id token reads the player's record
    /// there, and the refresh token is exchanged there for a new sign-in with the same user id.
    /// </summary>
    [Fact]
    public async Task A_sign_in_on_one_node_is_good_on_another()
    {
        await using var second = await backend.StartNodeAsync();
        var user = await backend.SignUpAsync();

        var (readStatus, _) = await backend.SendAsync(HttpMethod.Get, On(second, backend.Db($"DB_Users/{user.UserId}", user.IdToken)));
        using var refresh = await backend.Http.PostAsync(new Uri(second.BaseAddress, $"securetoken/v1/token?key={BackendFixture.ApiKey}"),
            new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = user.RefreshToken }));
        var refreshed = await refresh.Content.ReadFromJsonAsync<JsonObject>();

        Assert.Equal(200, readStatus);
        Assert.Equal(user.UserId, (string?)refreshed!["user_id"]);
    }

    /// <summary>
    /// Two database objects on one schema stand in for two nodes, without their HTTP side. The
    /// accounts are created through the first only, so the second must find them in the shared
    /// tables.
    /// </summary>
    [Fact]
    public void Ratings_recorded_by_two_nodes_at_once_lose_no_update()
    {
        using var schema = new TestPostgres();
        using var firstDatabase = new PostgresDatabase(schema.ConnectionString);
        using var secondDatabase = new PostgresDatabase(schema.ConnectionString);
        var first = new GameAccounts(firstDatabase, TimeProvider.System);
        var second = new GameAccounts(secondDatabase, TimeProvider.System);
        var players = new[] { "ann", "bea", "cy" }.Select(name => first.SignIn(name, create: true)!.UserId).ToArray();

        // Each battle moves as much rating as it takes, so the sum stays put unless an update overwrote another.
        Parallel.For(0, 120, new ParallelOptions { MaxDegreeOfParallelism = 12 }, i =>
            (i % 2 == 0 ? first : second).Record(players[i % 3], players[(i + 1) % 3], i % 5 == 0 ? 0.5 : 1));

        // Six decimals leave room for rounding in floating-point sums.
        Assert.Equal(3 * Server.GameServer.Matches.EloRating.Initial, players.Sum(first.Rating), precision: 6);
    }

    [Fact]
    public void Players_adding_each_other_on_two_nodes_at_once_end_as_friends()
    {
        using var schema = new TestPostgres();
        using var firstDatabase = new PostgresDatabase(schema.ConnectionString);
        using var secondDatabase = new PostgresDatabase(schema.ConnectionString);
        // Each entry is a full set of services on its own database object, so nothing in memory is
        // shared and the two can only meet in the tables.
        var nodes = new[] { firstDatabase, secondDatabase }.Select(database =>
        {
            var accounts = new GameAccounts(database, TimeProvider.System);
            return (Accounts: accounts, Friends: new Friendships(new FriendEdgeTable(database), accounts,
                new Notifications(new NotificationTable(database), new UserSockets(), TimeProvider.System), TimeProvider.System));
        }).ToArray();
        // Made into an array because the pairs are gone through twice, and a lazy query would sign
        // them all in again.
        var pairs = Enumerable.Range(0, 30)
            .Select(i => (First: nodes[0].Accounts.SignIn($"a{i}", create: true)!, Second: nodes[0].Accounts.SignIn($"b{i}", create: true)!))
            .ToArray();

        // Each pair adds each other at the same moment, one on each node.
        Parallel.ForEach(pairs.SelectMany(pair => new[] { (Node: 0, pair.First, Other: pair.Second), (Node: 1, First: pair.Second, Other: pair.First) }),
            new ParallelOptions { MaxDegreeOfParallelism = 8 }, add => nodes[add.Node].Friends.Add(add.First, [add.Other]));

        Assert.All(pairs, pair => Assert.True(nodes[1].Friends.AreMutual(pair.First.UserId, pair.Second.UserId), $"{pair.First.CustomId} and {pair.Second.CustomId} are not friends"));
    }

    /// <summary>
    /// The message must still name the host and user, so that an operator can see which database
    /// was meant. The password is looked for in the full text of the exception, which includes
    /// inner exceptions.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=1;Username=quillrush;Password=never-shown-1;Timeout=2")]
    [InlineData("Host=127.0.0.1;Username=quillrush;Password=never-shown-2;Database=quillrush")]
    public void A_database_that_cannot_be_used_stops_the_start_without_showing_its_password(string connectionString)
    {
        var refusal = Assert.Throws<StoreUnreachableException>(() => new PostgresDatabase(connectionString));

        Assert.StartsWith("PostgreSQL at Host=127.0.0.1;", refusal.Message);
        Assert.Contains("Username=quillrush", refusal.Message);
        Assert.DoesNotContain("never-shown", refusal.ToString());
    }

    [Fact]
    public void Tables_of_a_newer_layout_are_refused()
    {
        using var store = new PostgresTestStore();
        // Raises the stored version one above what this server knows. Connection and command are
        // closed before the database is opened again.
        using (var connection = store.Database.Open())
        using (var newer = connection.Command("UPDATE schema_version SET version = @v").With("@v", PostgresDatabase.SchemaVersion + 1))
        {
            newer.ExecuteNonQuery();
        }

        var refusal = Assert.Throws<StoreUnreachableException>(() => new PostgresDatabase(store.ConnectionString));
        Assert.Contains("made by a newer server", refusal.Message);
    }

    /// <summary>
    /// Changes only the port, so path, query and token stay the same. This works because the nodes
    /// share a host.
    /// </summary>
    private static Uri On(BackendHost node, Uri url) => new UriBuilder(url) { Port = node.BaseAddress.Port }.Uri;
}
