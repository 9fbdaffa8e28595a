/*
 * Opens a GET request whose response body stays open and turns its text into events, one per call.
 * OpenAsync returns once the headers have arrived, so a caller can check Status before it waits
 * for an event. Each NextAsync call then reads on from where the last one stopped in the shared
 * reader.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Tests.Support;

public sealed record ReceivedEvent(string Name, JsonNode? Data);

/// <summary>Reads a server-sent event stream the way the game's client does: line by line, event by event.</summary>
public sealed class EventStreamClient : IAsyncDisposable
{
    private readonly HttpResponseMessage _response;
    private readonly StreamReader _reader;

    private EventStreamClient(HttpResponseMessage response, StreamReader reader)
    {
        _response = response;
        _reader = reader;
    }

    public int Status => (int)_response.StatusCode;

    public static async Task<EventStreamClient> OpenAsync(HttpClient http, Uri url)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        // The default completion option would buffer the whole body first, which cannot finish
        // while the server holds the stream open.
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        return new EventStreamClient(response, new StreamReader(await response.Content.ReadAsStreamAsync()));
    }

    /// <summary>The next event, or null when the server closed the stream.</summary>
    public async Task<ReceivedEvent?> NextAsync()
    {
        // The ten seconds cover the whole wait for one event, not each line. When they run out the
        // read throws, so a silent server is not mistaken for a closed stream.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        string? name = null;
        string? data = null;
        while (await _reader.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("event: ", StringComparison.Ordinal))
            {
                name = line["event: ".Length..];
            }
            else if (line.StartsWith("data: ", StringComparison.Ordinal))
            {
                data = line["data: ".Length..];
            }
            else if (line.Length == 0 && name is not null)
            {
                // A blank line ends an event only once a name has been read; other lines, such as
                // comments, are skipped. The data text "null" also gives a null Data.
                return new ReceivedEvent(name, data is null ? null : JsonNode.Parse(data));
            }
        }
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        _reader.Dispose();
        _response.Dispose();
        await Task.CompletedTask;
    }
}
