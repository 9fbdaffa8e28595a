/*
 * Checks that a client which stops reading is dropped once its backlog grows too large, and that
 * writers are not held up by it. The first tests drive a listener and the hub directly, without a
 * network. The last opens a raw socket, leaves it unread during a run of large writes and then
 * drains it to see whether the server closed it.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Server.Database;
using Quillrush.Server.Database.Streaming;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>Listeners that stop reading cannot make the backend hold more than a bounded backlog for them.</summary>
public sealed class SlowListenerTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private static readonly DbPath Board = DbPath.TryParse("leaderboards/saga/g1")!;

    /// <summary>
    /// The budget is not a plain sum: three events of 3 MB, 9 MB together, drop the listener, while
    /// a single one of 12 MB is kept. One large event must therefore stay deliverable, and it is
    /// the second that ends the listener.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(12, 1, false)]
    [InlineData(12, 2, true)]
    public void AListenerIsDroppedOnceItsBacklogPassesItsByteBudget(int megabytes, int events, bool dropped)
    {
        var listener = new Listener(Board);
        var big = new StreamEvent("put", "\"" + new string('x', megabytes * 1024 * 1024) + "\"");

        for (var i = 0; i < events; i++)
        {
            listener.Offer(big);
        }

        Assert.Equal(dropped, listener.FellBehind);
        Assert.Equal(dropped, listener.Dropped.IsCancellationRequested);
        // A dropped listener lets its backlog go at once.
        Assert.Equal(!dropped, listener.TryRead(out _));
    }

    /// <summary>
    /// Comparing references shows that both listeners hold the same object, so one change is not
    /// encoded or stored again for each listener.
    /// </summary>
    [Fact]
    public void ListenersOnOneNodeShareOneEncodedEvent()
    {
        var hub = new ListenerHub();
        var first = hub.Add(Board);
        var second = hub.Add(Board);

        hub.Publish(DatabaseChange.Put(Board.Child("entries"), JsonNode.Parse("""{"u":{"score":1}}""")));

        Assert.True(first.TryRead(out var seenByFirst));
        Assert.True(second.TryRead(out var seenBySecond));
        Assert.Same(seenByFirst, seenBySecond);
    }

    [Fact]
    public async Task AStreamThatNeverReadsIsCutOffWhileLargeWritesGoOn()
    {
        var user = await backend.SignUpAsync();
        var record = $"DB_Games/{user.UserId}";
        // Close to the largest leaf, so that few writes are needed to fill the buffers between
        // server and client.
        var note = new string('n', JsonTree.MaxLeafBytes - 2);
        using var stalled = await OpenUnreadStreamAsync(backend.Db(record, user.IdToken));

        const int writes = 30;
        for (var score = 1; score <= writes; score++)
        {
            var (status, _) = await backend.SendAsync(HttpMethod.Put, backend.Db(record, user.IdToken),
                $$"""{"score":{{score}},"note":"{{note}}"}""");
            // Each write must succeed even though the listener is stuck, so a full backlog may not
            // block or fail the writer.
            Assert.Equal(200, status);
        }

        var (ended, received) = await ReadToEndAsync(stalled, TimeSpan.FromSeconds(30));
        Assert.True(ended, "the server closed the stalled stream");
        // A stream that missed nothing would hold 31 puts, one from opening and 30 from the
        // writes, so fewer proves that some were dropped.
        Assert.True(Count(received, "event: put") < writes + 1, "events past the backlog were dropped, not buffered");
    }

    /// <summary>A stream on a socket with a tiny receive buffer that the test does not read until the end.</summary>
    private static async Task<Socket> OpenUnreadStreamAsync(Uri url)
    {
        // The small buffer is set before connecting, so that little is absorbed on the client's
        // side and the backlog builds up at the server.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await socket.ConnectAsync(url.Host, url.Port);
        var request = $"GET {url.PathAndQuery} HTTP/1.1\r\nHost: {url.Authority}\r\nAccept: text/event-stream\r\n\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(request));
        return socket;
    }

    /// <summary>
    /// Reads until the server closes the connection, by a normal end (a read of 0 bytes) or a
    /// reset. Only running out of time reports false, and the text received so far is returned in
    /// each case.
    /// </summary>
    private static async Task<(bool Ended, string Text)> ReadToEndAsync(Socket socket, TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        var text = new StringBuilder();
        var buffer = new byte[64 * 1024];
        try
        {
            while (await socket.ReceiveAsync(buffer, timeout.Token) is var read and > 0)
            {
                text.Append(Encoding.UTF8.GetString(buffer, 0, read));
            }

            return (true, text.ToString());
        }
        catch (SocketException)
        {
            return (true, text.ToString());
        }
        catch (OperationCanceledException)
        {
            return (false, text.ToString());
        }
    }

    /// <summary>
    /// Counts by how much the text shrinks when the part is removed: "event: put" has 10
    /// characters, so 30 fewer means 3 events. The part must not be empty.
    /// </summary>
    private static int Count(string text, string part) =>
        (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;
}
