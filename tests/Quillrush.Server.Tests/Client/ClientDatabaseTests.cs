/*
 * Exercises the Firebase client's records, transactions, listeners and storage against a live
 * backend. Each test signs in one or more named clients, writes through them and reads back what
 * the server or the client's queue gives. FetchAsync turns the store's callback into a result,
 * PumpUntilAsync plays the game's main loop, and ReadOvertakenByWrite forces one exact order
 * between a read and a write.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Services.Firebase;

namespace Quillrush.Server.Tests.Client;

public sealed class ClientDatabaseTests : IAsyncLifetime
{
    /// <summary>
    /// xunit makes a new instance for each test and awaits InitializeAsync first, so each test has
    /// its own backend and the field is set before a test uses it.
    /// </summary>
    private LiveBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await LiveBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task A_record_saved_through_the_store_reads_back_and_another_player_cannot_touch_it()
    {
        var owner = await _backend.SignedInClientAsync("owner");
        var other = await _backend.SignedInClientAsync("other");
        var id = owner.Auth.CurrentUser!.UserId;
        // Replace is case-sensitive, so it fills in the value "ID" and leaves the key "id" alone.
        var record = """{"name":"Unnamed User","id":"ID","coins":40,"lives":[{"available":true}]}""".Replace("ID", id);
        var store = new FirebaseStore(owner);

        store.Save("DB_Users", id, record);
        // Save returns nothing to wait for, so this read has to show the record whether or not the
        // write has reached the server yet.
        var (ownSuccess, ownJson) = await FetchAsync(store, "DB_Users/" + id);
        var (otherSuccess, otherJson) = await FetchAsync(new FirebaseStore(other), "DB_Users/" + id);
        var otherWrite = await other.Database.GetReference("DB_Users/" + id).SetRawJsonValueAsync("{}");

        Assert.True(ownSuccess);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(record), JsonNode.Parse(ownJson!)));
        Assert.Equal((false, null), (otherSuccess, otherJson));
        Assert.Equal(WriteOutcome.Refused, otherWrite);
        // A refused write must leave the queue and not wait there for another try.
        Assert.Equal(0, other.Database.PendingWriteCount);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(record), JsonNode.Parse((await owner.Database.GetReference("DB_Users/" + id).GetValueAsync())!)));
    }

    // The read reaches the server before the write and is answered after the write left the queue: the reply is
    // older than the save, and nothing is queued any more to lay over it.
    [Fact]
    public async Task A_read_answered_after_a_save_landed_still_reads_the_save()
    {
        // The order played out: the save's PUT is held, the fetch's GET is answered without the
        // record, the PUT is let through, and only then is the old reply handed to the client.
        using var overtaking = new ReadOvertakenByWrite();
        using var owner = new FirebaseApp(_backend.Settings, _backend.ClientFolder("overtaken"), overtaking);
        await owner.Auth.SignInAnonymouslyAsync();
        var id = owner.Auth.CurrentUser!.UserId;
        var record = """{"name":"Unnamed User","id":"ID","coins":40}""".Replace("ID", id);
        var store = new FirebaseStore(owner);

        store.Save("DB_Users", id, record);
        var fetch = FetchAsync(store, "DB_Users/" + id);
        // The queue must be empty before WriteLanded is set. Released earlier, the old reply would
        // arrive with the save still pending, which is a different case.
        Assert.True(await Eventually.HoldsAsync(() => Task.FromResult(owner.Database.PendingWriteCount == 0)), "the save landed");
        overtaking.WriteLanded.SetResult();
        var (success, json) = await fetch;

        Assert.True(success);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(record), JsonNode.Parse(json!)), $"read {json}");
    }

    [Fact]
    public async Task Ordered_limited_reads_give_the_highest_scores_in_order()
    {
        // The scores are written out of order, so that insertion order cannot pass for sorting.
        var scores = new[] { 50, 10, 90, 70, 30 };
        var players = new List<(FirebaseApp Client, int Score)>();
        foreach (var score in scores)
        {
            var client = await _backend.SignedInClientAsync("p" + score);
            var id = client.Auth.CurrentUser!.UserId;
            await client.Database.GetReference($"leaderboards/saga/g1/entries/{id}")
                .SetRawJsonValueAsync($$"""{"score":{{score}},"userId":"{{id}}","avatarId":1}""");
            players.Add((client, score));
        }

        // LimitToLast keeps the upper end of the ascending order: of 10, 30, 50, 70, 90 it leaves
        // 50, 70, 90. The order is then read from the sequence of properties in the JSON object.
        var top = await players[0].Client.Database.GetReference("leaderboards/saga/g1/entries")
            .OrderByChild("score").LimitToLast(3).GetValueAsync();

        var listed = JsonNode.Parse(top!)!.AsObject().Select(pair => pair.Value!["score"]!.GetValue<int>());
        Assert.Equal([50, 70, 90], listed);
    }

    [Fact]
    public async Task Twenty_concurrent_transactions_on_one_counter_end_at_twenty()
    {
        var clients = new List<FirebaseApp>();
        for (var i = 0; i < 4; i++)
        {
            clients.Add(await _backend.SignedInClientAsync("counter" + i));
        }

        // The 20 runs are dealt out by i % 4, five to each client, and start when WhenAll
        // enumerates them. The function works only from the value it is given, with null counting
        // as 0, so it can be run again on a newer value; an increment lost to a clash would leave
        // the total under 20.
        var runs = Enumerable.Range(0, 20).Select(i => clients[i % clients.Count].Database
            .GetReference("userCount/totalUserCount")
            .RunTransactionAsync(current => TransactionResult.Success(
                ((current is null ? 0 : long.Parse(current, CultureInfo.InvariantCulture)) + 1).ToString(CultureInfo.InvariantCulture))));
        var outcomes = await Task.WhenAll(runs);

        Assert.All(outcomes, outcome => Assert.True(outcome.Committed));
        Assert.Equal("20", await clients[0].Database.GetReference("userCount/totalUserCount").GetValueAsync());
    }

    [Fact]
    public async Task A_listener_reports_the_first_value_and_each_change_on_the_main_thread()
    {
        var client = await _backend.SignedInClientAsync("listener");
        var node = client.Database.GetReference("DB_Inventory/" + client.Auth.CurrentUser!.UserId);
        await node.SetRawJsonValueAsync("""{"cards":{"a":1}}""");
        var main = new MainThread();
        var received = new List<string?>();
        var pumping = false;

        // The context is set only while Listen is called, for the listener to pick up. Were it
        // left in place, the awaits below could post their continuations to a context that runs
        // only when pumped, and the test would hang.
        SynchronizationContext.SetSynchronizationContext(main);
        using var listener = node.Listen(change =>
        {
            Assert.True(pumping, "delivered outside the main thread's pump");
            received.Add(change.Json);
        });
        SynchronizationContext.SetSynchronizationContext(null);

        // Waits for the first value before changing anything, so that received[0] is the state
        // before the changes.
        Assert.True(await PumpUntilAsync(main, () => received.Count >= 1, on => pumping = on));
        await node.Child("cards/b").SetRawJsonValueAsync("2");
        await node.UpdateChildrenAsync("""{"cards/a":null}""");

        // Adding b and then setting a to null, which deletes it, ends at {"cards":{"b":2}}.
        // Looking at the last value allows for a delivery between the two writes.
        Assert.True(await PumpUntilAsync(main, () => received.LastOrDefault() == """{"cards":{"b":2}}""", on => pumping = on));
        Assert.Equal("""{"cards":{"a":1}}""", received[0]);
    }

    [Fact]
    public async Task A_storage_file_downloads_whole_with_progress_and_a_missing_one_leaves_nothing()
    {
        var client = await _backend.SignedInClientAsync("storage");
        var bytes = new byte[300_000];
        Random.Shared.NextBytes(bytes);
        Directory.CreateDirectory(Path.Combine(_backend.StorageDirectory, "Config", "7"));
        await File.WriteAllBytesAsync(Path.Combine(_backend.StorageDirectory, "Config", "7", "7.sscfg"), bytes);
        var target = Path.Combine(_backend.ClientFolder("storage"), "download", "7.sscfg");
        long lastProgress = 0;

        await client.Storage.DownloadToFileAsync("Config/7/7.sscfg", target, (received, _) => lastProgress = received);
        var missing = await Assert.ThrowsAsync<FirebaseRequestException>(
            () => client.Storage.DownloadToFileAsync("Config/8/8.sscfg", target + ".missing"));

        Assert.Equal(bytes, await File.ReadAllBytesAsync(target));
        Assert.Equal(bytes.Length, lastProgress);
        Assert.Equal(404, missing.StatusCode);
        // Both downloads aim at the same folder, so this single name shows that the failed one
        // left neither a target nor a partial file.
        Assert.Equal(["7.sscfg"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// The starting value (false, "not called") tells a handler that never ran from a failed fetch,
    /// which gives (false, null). The handler sits on the store, so a store can serve only one such
    /// call at a time.
    /// </summary>
    private static async Task<(bool, string?)> FetchAsync(IStore store, string path)
    {
        (bool, string?) result = (false, "not called");
        store.CompletionHandler = (isSuccess, json) => result = (isSuccess, json);
        await store.Fetch(path);
        return result;
    }

    /// <summary>
    /// The flag is true only while Pump runs, which lets a callback check that it was called from
    /// within the pump.
    /// </summary>
    private static Task<bool> PumpUntilAsync(MainThread main, Func<bool> condition, Action<bool> pumping) =>
        Eventually.HoldsAsync(() =>
        {
            pumping(true);
            main.Pump();
            pumping(false);
            return Task.FromResult(condition());
        });

    /// <summary>Holds the record's write until its read has the server's reply, and that reply until the test says the write landed.</summary>
    private sealed class ReadOvertakenByWrite() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Continuations run asynchronously so that completing the source does not run the waiting
        /// request inside the caller.
        /// </summary>
        private readonly TaskCompletionSource _readAnswered = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource WriteLanded { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Sign-in and other traffic passes straight through; holding it would stop the test
            // before its first save.
            if (!request.RequestUri!.AbsolutePath.Contains("DB_Users", StringComparison.Ordinal))
            {
                return await base.SendAsync(request, cancellationToken);
            }

            if (request.Method == HttpMethod.Put)
            {
                await _readAnswered.Task;
                return await base.SendAsync(request, cancellationToken);
            }

            var reply = await base.SendAsync(request, cancellationToken);
            // The body is read in full before the write is let go, so the reply cannot change
            // afterwards.
            await reply.Content.LoadIntoBufferAsync(cancellationToken);
            _readAnswered.TrySetResult();
            await WriteLanded.Task;
            return reply;
        }
    }
}
