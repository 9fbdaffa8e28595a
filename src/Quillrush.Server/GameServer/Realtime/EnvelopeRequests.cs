using System.Globalization;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>How any hub reads one socket envelope and answers what it cannot serve.</summary>
internal static class EnvelopeRequests
{
    // A key given twice would otherwise throw later, from whichever lookup first touches the object.
    private static readonly System.Text.Json.JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    /// <summary>Parses the envelope and hands it on; whatever goes wrong, its sender gets an error reply and everyone else carries on.</summary>
    public static async ValueTask HandleAsync(IRealtimeConnection connection, string text, FaultLog faults, Func<string?, JsonObject, ValueTask> dispatch)
    {
        string? cid = null;
        try
        {
            if (JsonNode.Parse(text, documentOptions: StrictJson) is not JsonObject envelope)
            {
                throw new RealtimeRequestException(RealtimeError.UnrecognizedPayload, "Envelope is no JSON object.");
            }

            cid = envelope["cid"] is JsonValue id && id.TryGetValue<string>(out var value) ? value : null;
            await dispatch(cid, envelope);
        }
        catch (RealtimeRequestException e)
        {
            connection.Send(Envelopes.Error(cid, e.Code, e.Message));
        }
        catch (System.Text.Json.JsonException)
        {
            // The parser's message may quote a key of any length; the sender learns what matters.
            connection.Send(Envelopes.Error(cid, RealtimeError.BadInput, "Malformed envelope: not valid JSON, or a key given twice."));
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            connection.Send(Envelopes.Error(cid, RealtimeError.BadInput, "Malformed envelope: " + e.Message));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            faults.Report(e, "Socket envelope");
            connection.Send(Envelopes.Error(cid, RealtimeError.RuntimeException, "The request failed."));
        }
    }

    /// <summary>The op code and bytes of a match_data_send.</summary>
    /// <exception cref="RealtimeRequestException">The op code is no whole number or the data no base64.</exception>
    public static (long OpCode, byte[] Data) MatchData(JsonObject send)
    {
        if (!long.TryParse(Envelopes.Text(send["op_code"]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var opCode))
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, "op_code must be a whole number.");
        }

        var data = Envelopes.Text(send["data"]) ?? "";
        var bytes = new byte[data.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(data, bytes, out var length))
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, "data must be base64.");
        }

        return (opCode, bytes[..length]);
    }
}
