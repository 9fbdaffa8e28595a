/*
 * Builds the JSON text sent over the socket, with Error layered on Reply.
 */
using System.Text.Json.Nodes;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>Pieces of the socket protocol's JSON envelopes.</summary>
internal static class Envelopes
{
    /// <summary>
    /// Returns a new object on each call, because a JsonNode can have only one parent.
    /// </summary>
    public static JsonObject PresenceJson(Presence presence) => new()
    {
        ["user_id"] = presence.UserId,
        ["session_id"] = presence.SessionId,
        ["username"] = presence.Username,
    };

    /// <summary>
    /// Leaves out cid when the request had none; without a key the result is a bare acknowledgement
    /// such as {"cid":"7"}.
    /// </summary>
    public static string Reply(string? cid, string? key = null, JsonNode? body = null)
    {
        var envelope = new JsonObject();
        if (cid is not null)
        {
            envelope["cid"] = cid;
        }

        if (key is not null)
        {
            envelope[key] = body;
        }

        return envelope.ToJsonString();
    }

    public static string Error(string? cid, int code, string message) =>
        Reply(cid, "error", new JsonObject { ["code"] = code, ["message"] = message });
}
