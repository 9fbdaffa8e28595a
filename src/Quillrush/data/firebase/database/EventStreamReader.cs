/*
 * Turns a stream of text lines into ServerEvent values, yielded lazily as the consumer iterates.
 * Event and data lines collect in local state until a blank line completes the event and resets
 * it; lines of other kinds are skipped. Disposing the reader at the end also closes the stream
 * passed in.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Quillrush.Services.Firebase;

/// <summary>One server-sent event: its name and its (joined) data lines.</summary>
public sealed record ServerEvent(string Name, string Data);

/// <summary>Reads server-sent events; a stream silent for longer than the idle limit counts as dropped.</summary>
public static class EventStreamReader
{
    public static async IAsyncEnumerable<ServerEvent> ReadAsync(Stream stream, TimeSpan idleLimit,
        [EnumeratorCancellation] CancellationToken ct)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var name = "message";
        var data = new StringBuilder();
        while (true)
        {
            string? line;
            using (var idle = CancellationTokenSource.CreateLinkedTokenSource(ct))
            {
                // Each line gets a fresh timer, so even a skipped line counts as a sign of life.
                idle.CancelAfter(idleLimit);
                try
                {
                    line = await reader.ReadLineAsync(idle.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!ct.IsCancellationRequested)
                {
                    throw new FirebaseUnreachableException($"the event stream was silent for {idleLimit.TotalSeconds:0} s");
                }
            }

            if (line is null)
            {
                // An event not yet closed by a blank line is dropped when the stream ends.
                yield break;
            }

            if (line.Length == 0)
            {
                // A named event without data is still reported, with empty Data; stray blank lines
                // yield nothing.
                if (data.Length > 0 || name != "message")
                {
                    yield return new ServerEvent(name, data.ToString());
                }

                name = "message";
                data.Clear();
            }
            else if (line.StartsWith("event:", StringComparison.Ordinal))
            {
                name = line[6..].Trim();
            }
            else if (line.StartsWith("data:", StringComparison.Ordinal))
            {
                // Data lines "a" and "b" become "a\nb".
                if (data.Length > 0)
                {
                    data.Append('\n');
                }

                data.Append(line[5..].TrimStart(' '));
            }
        }
    }
}
