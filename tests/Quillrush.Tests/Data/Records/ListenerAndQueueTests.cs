/*
 * Runs the Firebase client against scripted HTTP handlers to check its live listeners and its
 * queue of unsent writes. Listener tests serve an event stream through RedirectingStream and
 * compare the values reported with the value each event should leave behind. Queue tests plant a
 * pending-writes file or take the network down, then wait for the queue to drain and read the
 * result from the fake database. The work happens in the background, so tests poll until a count
 * is reached or ten seconds have passed, and a failure shows as a failed assertion, not a hang.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Quillrush.Engine.Core;
using Quillrush.Services.Firebase;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Data.Records;

public sealed class ListenerAndQueueTests
{
    /// <summary>
    /// The put at "/" sets the whole value to {"a":1}, the keep-alive changes nothing, the patch
    /// merges in b, and the null put at "/a" deletes a. Four events therefore give the three values
    /// below.
    /// </summary>
    private const string PutPatchPut =
        "event: put\ndata: {\"path\":\"/\",\"data\":{\"a\":1}}\n\n" +
        "event: keep-alive\ndata: null\n\n" +
        "event: patch\ndata: {\"path\":\"/\",\"data\":{\"b\":2}}\n\n" +
        "event: put\ndata: {\"path\":\"/a\",\"data\":null}\n\n";

    private static readonly string[] PutPatchPutValues = ["{\"a\":1}", "{\"a\":1,\"b\":2}", "{\"b\":2}"];

    public static TheoryData<string, string[], bool> Streams => new()
    {
        { PutPatchPut, PutPatchPutValues, false },
        {
            "event: put\ndata: {\"path\":\"/\",\"data\":7}\n\nevent: cancel\ndata: \"Permission denied\"\n\n",
            ["7"],
            true
        },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public async Task A_listener_follows_a_redirect_and_keeps_the_node_s_value_from_the_events(string stream, string[] expected, bool cancelled)
    {
        using var folder = new TempFolder();
        var network = new RedirectingStream(stream);
        using var app = new FirebaseApp(FakeDatabaseHandler.Settings, folder.Path, network);
        // The listener may add values while the loop below is counting them, so the collection has
        // to be a concurrent one.
        var values = new ConcurrentQueue<ValueChange>();

        using var listener = app.Database.GetReference("DB_Users/player").Listen(values.Enqueue);

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A cancelled stream reports one more change, which carries the error and no value of its
        // own, so the wait counts it as well.
        while (values.Count < expected.Length + (cancelled ? 1 : 0) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        // A stream that simply ends is reopened later, so only the first values belong to this one.
        Assert.Equal(expected, values.Where(change => change.Error is null).Select(change => change.Json).Take(expected.Length));
        Assert.Equal(cancelled, values.Any(change => change.Error?.Contains("Permission denied", StringComparison.Ordinal) == true));
        Assert.Contains("mirror.invalid", network.Hosts);
    }

    [Fact]
    public async Task Values_arrive_in_order_on_a_context_that_runs_posted_work_newest_first()
    {
        using var folder = new TempFolder();
        using var app = new FirebaseApp(FakeDatabaseHandler.Settings, folder.Path, new RedirectingStream(PutPatchPut));
        var values = new List<string?>();
        var context = new NewestFirstContext();

        // Only Listen runs under this context. It is cleared before the first await, otherwise the
        // test's own continuations would be posted to a stack that nothing empties until RunAll.
        SynchronizationContext.SetSynchronizationContext(context);
        var listener = app.Database.GetReference("DB_Users/player").Listen(change => values.Add(change.Json));
        SynchronizationContext.SetSynchronizationContext(null);
        using (listener)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (context.Posted < PutPatchPutValues.Length && DateTime.UtcNow < deadline)
            {
                await Task.Delay(10);
            }

            // All three posts are held by now and run in reverse. A callback that carried its own
            // value would report {"b":2} first, so the order has to come from the listener and not
            // from the context.
            context.RunAll();
        }

        // The stream ends after its script and may be reopened, which can add further values after
        // the first three.
        Assert.Equal(PutPatchPutValues, values.Take(PutPatchPutValues.Length));
    }

    [Fact]
    public async Task Queued_writes_left_by_an_earlier_run_are_sent_in_order_skipping_a_damaged_one()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var network = new FakeDatabaseHandler();
        // The second path has a dot, which Firebase forbids in keys, and the third body is not
        // JSON. Neither may hold up the fourth entry, which sets gems to 2 inside the record
        // written by the first; sent the other way round, the first would put gems back to 0.
        folder.WriteFile("database/pending-writes.json", """
            [{"Kind":0,"Path":"DB_Users/player","Body":"{\"coins\":1,\"gems\":0}"},
             {"Kind":0,"Path":"DB_Users/a.b","Body":"1"},
             {"Kind":0,"Path":"DB_Users/player","Body":"{not json"},
             {"Kind":0,"Path":"DB_Users/player/gems","Body":"2"}]
            """);

        // Nothing else is called to start the sending: opening the app on this folder has to be
        // enough.
        using var app = new FirebaseApp(FakeDatabaseHandler.Settings, folder.Path, network);

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (app.Database.PendingWriteCount > 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        Assert.Equal("""{"coins":1,"gems":2}""", network.Read("DB_Users/player"));
        Assert.True(log.Has(LogLevel.Error, "Skipped a damaged queued write"));
    }

    [Fact]
    public async Task A_record_saved_many_times_offline_is_queued_once_and_its_last_value_arrives()
    {
        using var folder = new TempFolder();
        var network = new FakeDatabaseHandler();
        using var app = new FirebaseApp(FakeDatabaseHandler.Settings, folder.Path, network);
        await app.Auth.SignInAnonymouslyAsync();
        var profile = app.Database.GetReference("DB_Users/player");
        network.Offline = true;

        for (var coins = 1; coins <= 100; coins++)
        {
            await profile.SetRawJsonValueAsync($$"""{"coins":{{coins}}}""");
        }

        // Read while still offline, because the queue may begin to drain as soon as the network is
        // back.
        var queued = app.Database.PendingWriteCount;
        network.Offline = false;
        // This is the only request the test itself makes once the network is back; sending the
        // queued write is left to the app.
        await app.Database.GetReference("DB_Users/other").GetValueAsync();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (app.Database.PendingWriteCount > 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        // A hundred saves of one path must fold together. At least one entry has to wait, since
        // nothing could be sent, and the range leaves room for up to three.
        Assert.InRange(queued, 1, 3);
        Assert.Equal("""{"coins":100}""", network.Read("DB_Users/player"));
    }

    [Fact]
    public void A_queue_file_that_is_not_a_list_is_kept_aside_and_reported()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        folder.WriteFile("database/pending-writes.json", "{ half a file");

        using var app = new FirebaseApp(FakeDatabaseHandler.Settings, folder.Path, new FakeDatabaseHandler());

        Assert.Equal(0, app.Database.PendingWriteCount);
        // The unreadable file is kept under a new name, so its content can still be looked at
        // while the app starts with an empty queue.
        Assert.True(File.Exists(folder.Combine("database", "pending-writes.json.damaged")));
        Assert.True(log.Has(LogLevel.Error, "write queue file is damaged"));
    }

    /// <summary>Sends listeners elsewhere with a 307, where the scripted event stream is served.</summary>
    /// <summary>Holds what is posted and runs it newest first when told to.</summary>
    private sealed class NewestFirstContext : SynchronizationContext
    {
        private readonly ConcurrentStack<(SendOrPostCallback Callback, object? State)> _posted = new();
        private int _count;

        public int Posted => Volatile.Read(ref _count);

        public override void Post(SendOrPostCallback d, object? state)
        {
            _posted.Push((d, state));
            // Counted after the push, so a reader who sees n knows that n callbacks are already on
            // the stack.
            Interlocked.Increment(ref _count);
        }

        public void RunAll()
        {
            // Popping until the stack is empty also runs work that a callback posts while this
            // loop is going.
            while (_posted.TryPop(out var work))
            {
                work.Callback(work.State);
            }
        }
    }

    private sealed class RedirectingStream(string stream) : HttpMessageHandler
    {
        public ConcurrentBag<string> Hosts { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var url = request.RequestUri!;
            Hosts.Add(url.Host);
            // Every request to another host is redirected, including those of a reopened listener.
            // HttpClient follows redirects in its own transport handler, which this class
            // replaces, so the client has to follow the 307 itself.
            if (url.Host != "mirror.invalid")
            {
                var redirect = new HttpResponseMessage(HttpStatusCode.TemporaryRedirect);
                redirect.Headers.Location = new UriBuilder(url) { Host = "mirror.invalid" }.Uri;
                return Task.FromResult(redirect);
            }

            // Each answer has fresh content, so a reopened stream plays the whole script again
            // from its start.
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = new StringContent(stream, Encoding.UTF8, "text/event-stream"),
            });
        }
    }
}
