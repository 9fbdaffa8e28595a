using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;

namespace Quillrush.Services.Firebase;

/// <summary>One server-sent event: its name and its (joined) data lines.</summary>
public sealed record ServerEvent(string Name, string Data);

/// <summary>
/// Reads server-sent events with the platform's parser (one leading space of a field's value dropped, ids and retry
/// times as the format has them); a stream silent for longer than the idle limit counts as dropped.
/// </summary>
public static class EventStreamReader
{
    public static async IAsyncEnumerable<ServerEvent> ReadAsync(Stream stream, TimeSpan idleLimit,
        [EnumeratorCancellation] CancellationToken ct)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        idle.CancelAfter(idleLimit);
        await using var events = SseParser.Create(stream).EnumerateAsync(idle.Token).GetAsyncEnumerator(idle.Token);
        while (true)
        {
            bool more;
            try
            {
                more = await events.MoveNextAsync().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                throw new FirebaseUnreachableException($"the event stream was silent for {idleLimit.TotalSeconds:0} s");
            }

            if (!more)
            {
                yield break;
            }

            // Every event, keep-alives included, shows the stream is alive.
            idle.CancelAfter(idleLimit);
            yield return new ServerEvent(events.Current.EventType, events.Current.Data);
        }
    }
}
