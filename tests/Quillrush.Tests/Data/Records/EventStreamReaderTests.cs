/*
 * Checks how a server-sent event stream is split into named events, and that a connection gone
 * quiet is reported as unreachable. Read runs a whole text through EventStreamReader from memory
 * and collects what comes out, while BlockingStream plays a connection that never delivers a byte.
 */
using System.Text;
using Quillrush.Services.Firebase;

namespace Quillrush.Tests.Data.Records;

public class EventStreamReaderTests
{
    [Theory]
    // One space after the colon belongs to the format, any more to the value.
    [InlineData("event: put\ndata:  {\"a\":1}\n\n", "put", " {\"a\":1}")]
    [InlineData("event:put\ndata:line one\ndata: line two\n\n", "put", "line one\nline two")]
    // Ids, retry times and comments are fields of the format, not data.
    [InlineData("id: 7\nretry: 3000\n: a comment\nevent: patch\ndata: {}\n\n", "patch", "{}")]
    [InlineData("data: no name\r\n\r\n", "message", "no name")]
    [InlineData("event: keep-alive\ndata: null\n\n", "keep-alive", "null")]
    public async Task Events_are_read_as_the_format_has_them(string stream, string name, string data)
    {
        var events = await Read(stream);

        // Comparing with a one-item list also proves that nothing extra is emitted: two data lines
        // join with a newline into one event, and an event without a name is called "message".
        Assert.Equal([new ServerEvent(name, data)], events);
    }

    [Fact]
    public async Task A_silent_stream_counts_as_dropped()
    {
        var silent = new BlockingStream();

        var error = await Assert.ThrowsAsync<FirebaseUnreachableException>(async () =>
        {
            // The caller's token can never be cancelled, so only the 50 ms silence limit can end
            // this loop.
            await foreach (var _ in EventStreamReader.ReadAsync(silent, TimeSpan.FromMilliseconds(50), CancellationToken.None))
            {
            }
        });

        Assert.Contains("silent", error.Message, StringComparison.Ordinal);
    }

    private static async Task<List<ServerEvent>> Read(string text)
    {
        var events = new List<ServerEvent>();
        await foreach (var e in EventStreamReader.ReadAsync(new MemoryStream(Encoding.UTF8.GetBytes(text)), TimeSpan.FromSeconds(10), CancellationToken.None))
        {
            events.Add(e);
        }

        return events;
    }

    /// <summary>A connection that stays open and sends nothing.</summary>
    private sealed class BlockingStream : MemoryStream
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return 0;
        }

        /// <summary>
        /// Both overloads must block: MemoryStream's own version would return 0 at once, which
        /// means the end of the stream and not silence.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }
}
