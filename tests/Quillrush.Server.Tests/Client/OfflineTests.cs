/*
 * Stops and restarts the backend under a running client to check queued writes, listeners and
 * logging. The backend returns on the same port and data, so existing clients can reach it again.
 * Queue and listeners work in the background, so the tests poll with Eventually before judging the
 * outcome. What the backend really holds is read with BackendViewAsync, because the player's own
 * client could answer from its local copy.
 */
using System.Collections.Concurrent;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Services.Firebase;

namespace Quillrush.Server.Tests.Client;

/// <summary>What the player earns while the backend is away reaches it when it returns.</summary>
public sealed class OfflineTests : IAsyncLifetime
{
    private LiveBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await LiveBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task Writes_made_offline_are_read_back_locally_and_replayed_in_order_when_the_backend_returns()
    {
        var client = await _backend.SignedInClientAsync("player");
        var profile = client.Database.GetReference("DB_Users/" + client.Auth.CurrentUser!.UserId);
        await profile.SetRawJsonValueAsync("""{"coins":1,"gems":1}""");
        await _backend.StopAsync();

        // The writes are awaited one by one, which fixes their order in the queue. Coins 2 and
        // gems 1, then gems 5, then coins 3 gives coins 3 and gems 5; replaying the whole-record
        // write last would bring back 2 and 1.
        var outcomes = new[]
        {
            await profile.SetRawJsonValueAsync("""{"coins":2,"gems":1}"""),
            await profile.UpdateChildrenAsync("""{"gems":5}"""),
            await profile.Child("coins").SetRawJsonValueAsync("3"),
        };
        var readOffline = await profile.GetValueAsync();
        await _backend.StartAgainAsync();
        // Reads another node once the backend is up; its result is not looked at, and the profile
        // is left alone until the queue is empty.
        await new FirebaseStore(client).Fetch("DB_Inventory/" + client.Auth.CurrentUser.UserId);

        Assert.All(outcomes, outcome => Assert.Equal(WriteOutcome.Queued, outcome));
        Assert.Equal("""{"coins":3,"gems":5}""", readOffline);
        Assert.True(await Eventually.HoldsAsync(async () => client.Database.PendingWriteCount == 0));
        // The queue must be empty first, or this could read a state with only some of the writes
        // applied.
        Assert.Equal("""{"coins":3,"gems":5}""", await _backend.BackendViewAsync("player", profile.Path.Text));
    }

    [Fact]
    public async Task Writes_queued_before_the_game_was_closed_are_sent_by_the_next_run()
    {
        var firstRun = await _backend.SignedInClientAsync("player");
        var userId = firstRun.Auth.CurrentUser!.UserId;
        await firstRun.Database.GetReference("DB_Games/" + userId).SetRawJsonValueAsync("""{"userLevelState":{"level":1}}""");
        await _backend.StopAsync();
        new FirebaseStore(firstRun).Save("DB_Games/" + userId, "userLevelState", """{"level":2}""");
        // Save is not awaited, so the write has to be seen in the queue before the client is
        // disposed; otherwise the test could close the game too early.
        Assert.True(await Eventually.HoldsAsync(async () => firstRun.Database.PendingWriteCount == 1));
        firstRun.Dispose();

        await _backend.StartAgainAsync();
        var nextRun = _backend.Client("player");

        // The new run makes no request of its own here, so the queue it finds on disk must be sent
        // without prompting.
        Assert.True(await Eventually.HoldsAsync(async () => nextRun.Database.PendingWriteCount == 0));
        Assert.Equal("""{"userLevelState":{"level":2}}""", await _backend.BackendViewAsync("player", "DB_Games/" + userId));
    }

    [Fact]
    public async Task A_listener_reconnects_after_the_backend_comes_back_and_sees_later_changes()
    {
        var client = await _backend.SignedInClientAsync("player");
        var node = client.Database.GetReference("DB_FTUE/" + client.Auth.CurrentUser!.UserId);
        await node.SetRawJsonValueAsync("""{"step":1}""");
        // Values may arrive on another thread while the test reads them, hence the concurrent
        // queue.
        var values = new ConcurrentQueue<string?>();
        using var listener = node.Listen(change => values.Enqueue(change.Json));
        // Waiting for the first value makes sure the listener was connected before the backend
        // goes away, so what follows is a true reconnection.
        Assert.True(await Eventually.HoldsAsync(async () => values.Contains("""{"step":1}""")));

        await _backend.StopAsync();
        await _backend.StartAgainAsync();
        await node.SetRawJsonValueAsync("""{"step":2}""");

        // Only the last value is compared, since the old one may be delivered again on
        // reconnecting.
        Assert.True(await Eventually.HoldsAsync(async () => values.LastOrDefault() == """{"step":2}"""));
    }

    [Fact]
    public async Task No_token_reaches_the_log_online_or_offline()
    {
        var lines = new ConcurrentQueue<string>();
        // The sink is attached before the client signs in, so the lines of signing in are searched
        // too.
        using var sink = Logger.AddSink((_, message) => lines.Enqueue(message));
        var client = await _backend.SignedInClientAsync("player");
        var token = await client.Auth.GetIdTokenAsync();
        var profile = client.Database.GetReference("DB_Users/" + client.Auth.CurrentUser!.UserId);
        await profile.SetRawJsonValueAsync("""{"coins":1}""");
        // The empty continuation absorbs the failure of reading another player's record; the read
        // is made only for what it logs.
        await client.Database.GetReference("DB_Users/someone-else").GetValueAsync().ContinueWith(_ => { });
        await _backend.StopAsync();
        await profile.SetRawJsonValueAsync("""{"coins":2}""");
        await profile.GetValueAsync();
        await _backend.StartAgainAsync();
        await profile.GetValueAsync();
        Assert.True(await Eventually.HoldsAsync(async () => client.Database.PendingWriteCount == 0));

        // Without this, a log that caught nothing would pass the next check.
        Assert.NotEmpty(lines);
        // Looking for "auth=" as well catches a logged request URL even if it carries a later
        // token than the one remembered.
        Assert.DoesNotContain(lines, line => line.Contains(token!, StringComparison.Ordinal) || line.Contains("auth=", StringComparison.Ordinal));
    }
}
