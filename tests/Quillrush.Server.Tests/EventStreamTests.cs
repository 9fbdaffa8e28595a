/*
 * Opens event streams on a backend, writes to the database over HTTP and checks which events
 * arrive, with what path and data, and in what order. The cases run through two subclasses with
 * different fixtures. A stream begins with the current value, so most tests read one event before
 * they make the change under test. Tests that wait for a timer move the shared fixture clock
 * through AdvanceUntilAsync instead of sleeping for real minutes.
 */
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

public sealed class EventStreamTests(BackendFixture backend) : EventStreamCases(backend), IClassFixture<BackendFixture>;

/// <summary>
/// Repeats the inherited cases with the Postgres fixture, so a case added to the base class must
/// hold there too.
/// </summary>
public sealed class PostgresEventStreamTests(PostgresBackendFixture backend) : EventStreamCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class EventStreamCases(BackendFixture backend)
{
    [Fact]
    public async Task AListenerGetsTheValueThenEveryChangeAtOrBelowIt()
    {
        var user = await backend.SignUpAsync();
        var node = $"DB_Users/{user.UserId}";
        await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken), """{"name":"Ann"}""");
        await using var stream = await EventStreamClient.OpenAsync(backend.Http, backend.Db(node, user.IdToken));

        var first = await stream.NextAsync();
        // Each write is followed by a read of its event, so a missing or extra event would shift
        // every later comparison.
        await backend.SendAsync(HttpMethod.Put, backend.Db(node + "/name", user.IdToken), "\"Bea\"");
        var put = await stream.NextAsync();
        await backend.SendAsync(HttpMethod.Patch, backend.Db(node, user.IdToken), """{"coins":4}""");
        var patch = await stream.NextAsync();
        await backend.SendAsync(HttpMethod.Delete, backend.Db(node, user.IdToken));
        var deleted = await stream.NextAsync();

        // Paths are relative to the listened node: a write to its "name" child arrives as "/name",
        // one to the node itself as "/". A delete arrives as a put with null data.
        Assert.Equal(("put", """{"path":"/","data":{"name":"Ann"}}"""), (first!.Name, first.Data!.ToJsonString()));
        Assert.Equal(("put", """{"path":"/name","data":"Bea"}"""), (put!.Name, put.Data!.ToJsonString()));
        Assert.Equal(("patch", """{"path":"/","data":{"coins":4}}"""), (patch!.Name, patch.Data!.ToJsonString()));
        Assert.Equal(("put", """{"path":"/","data":null}"""), (deleted!.Name, deleted.Data!.ToJsonString()));
    }

    [Fact]
    public async Task AWriteAboveTheListenerSendsTheListenedPartOnly()
    {
        var user = await backend.SignUpAsync();
        var node = $"DB_Games/{user.UserId}";
        await using var stream = await EventStreamClient.OpenAsync(backend.Http, backend.Db(node + "/userLevelState", user.IdToken));
        // Takes the opening event, so the next read gets the change made by the write below.
        await stream.NextAsync();

        await backend.SendAsync(HttpMethod.Put, backend.Db(node, user.IdToken), """{"userLevelState":{"level":2},"other":1}""");
        var change = await stream.NextAsync();
        // This touches only a sibling and must send nothing. If it did, that event would be read
        // as deepPatch and the last assertion would fail.
        await backend.SendAsync(HttpMethod.Patch, backend.Db(node, user.IdToken), """{"other":2}""");
        await backend.SendAsync(HttpMethod.Patch, backend.Db(node, user.IdToken), """{"userLevelState/level":3}""");
        var deepPatch = await stream.NextAsync();

        Assert.Equal("""{"path":"/","data":{"level":2}}""", change!.Data!.ToJsonString());
        // The patch was sent one level higher with the path "userLevelState/level"; the listener
        // sees it cut down to "/level".
        Assert.Equal("""{"path":"/level","data":3}""", deepPatch!.Data!.ToJsonString());
    }

    [Fact]
    public async Task TheCounterListenerSeesTransactions()
    {
        var user = await backend.SignUpAsync();
        var counter = backend.Db("userCount/totalUserCount", user.IdToken);
        await using var stream = await EventStreamClient.OpenAsync(backend.Http, counter);
        await stream.NextAsync();
        using var read = new HttpRequestMessage(HttpMethod.Get, counter);
        read.Headers.Add("X-Firebase-ETag", "true");
        using var current = await backend.Http.SendAsync(read);
        // A counter not yet written reads as JSON null, which counts as 0 here. The test compares
        // with this reading because other tests share the counter.
        var count = (int?)System.Text.Json.Nodes.JsonNode.Parse(await current.Content.ReadAsStringAsync()) ?? 0;

        using var write = new HttpRequestMessage(HttpMethod.Put, counter) { Content = new StringContent((count + 1).ToString()) };
        // The tag goes back as received, without the format check that Add would make. The write
        // depends on the value just read, as a transaction does.
        write.Headers.TryAddWithoutValidation("if-match", current.Headers.GetValues("ETag").Single());
        await backend.Http.SendAsync(write);
        var change = await stream.NextAsync();

        Assert.Equal(count + 1, (int)change!.Data!["data"]!);
    }

    [Fact]
    public async Task AnExpiredTokenEndsTheStreamWithAuthRevoked()
    {
        var user = await backend.SignUpAsync();
        await using var stream = await EventStreamClient.OpenAsync(backend.Http, backend.Db($"DB_FTUE/{user.UserId}", user.IdToken));
        await stream.NextAsync();

        // One second past the hour, so the id token has run out.
        backend.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        var revoked = await AdvanceUntilAsync(stream.NextAsync());

        Assert.Equal("auth_revoked", revoked!.Name);
        // A null event means that the server closed the stream after the last one.
        Assert.Null(await stream.NextAsync());
    }

    [Fact]
    public async Task KeepAlivesArriveWhileNothingChanges()
    {
        var user = await backend.SignUpAsync();
        await using var stream = await EventStreamClient.OpenAsync(backend.Http, backend.Db($"DB_FTUE/{user.UserId}", user.IdToken));
        await stream.NextAsync();

        var keepAlive = await AdvanceUntilAsync(stream.NextAsync());

        Assert.Equal("keep-alive", keepAlive!.Name);
        // A keep-alive without data and one with JSON null are both accepted.
        Assert.Equal("null", keepAlive.Data?.ToJsonString() ?? "null");
    }

    [Fact]
    public async Task AListenOutsideTheRulesIsCancelled()
    {
        var user = await backend.SignUpAsync();
        var other = await backend.SignUpAsync();
        await using var stream = await EventStreamClient.OpenAsync(backend.Http, backend.Db($"DB_Users/{other.UserId}", user.IdToken));

        var cancel = await stream.NextAsync();

        // The refusal comes as an event on the open stream, which then ends.
        Assert.Equal("cancel", cancel!.Name);
        Assert.Null(await stream.NextAsync());
    }

    [Fact]
    public async Task AListenerOpenedDuringConcurrentWritesSeesEachLaterValueOnceInOrder()
    {
        var user = await backend.SignUpAsync();
        var node = backend.Db($"DB_Users/{user.UserId}/seq", user.IdToken);
        const int writes = 200;
        var writing = Task.Run(async () =>
        {
            for (var value = 1; value <= writes; value++)
            {
                await backend.SendAsync(HttpMethod.Put, node, $"{value}");
            }
        });
        // Gives some writes time to land, so the listener is likely to join in mid-sequence.
        await Task.Delay(20);

        await using var stream = await EventStreamClient.OpenAsync(backend.Http, node);
        var seen = new List<int>();
        while (seen.Count == 0 || seen[^1] < writes)
        {
            var next = await stream.NextAsync();
            // Events without a value, such as keep-alives or the opening null before the first
            // write, are skipped. Only a null event, the end of the stream, leaves the loop early.
            if (next?.Data?["data"] is { } data)
            {
                seen.Add((int)data);
            }
            else if (next is null)
            {
                break;
            }
        }
        await writing;

        Assert.Equal(writes, seen[^1]);
        // If the first value seen is 57, the list must be 57 to 200, 144 numbers; a gap, a repeat
        // or a swap fails.
        Assert.Equal(Enumerable.Range(seen[0], writes - seen[0] + 1), seen);
    }

    /// <summary>Moves the clock in keep-alive steps until the event arrives; the server may not have armed its timer yet.</summary>
    private async Task<ReceivedEvent?> AdvanceUntilAsync(Task<ReceivedEvent?> next)
    {
        // At most 100 steps of 30 seconds move the clock 50 minutes, short of the hour that the
        // expiry test needs, so waiting for a keep-alive does not itself run out the token.
        for (var i = 0; i < 100 && !next.IsCompleted; i++)
        {
            backend.Clock.Advance(TimeSpan.FromSeconds(30));
            // Real time has to pass as well, so that the server can arm its timer or send the
            // event before the next step.
            await Task.WhenAny(next, Task.Delay(50));
        }
        return await next;
    }
}
