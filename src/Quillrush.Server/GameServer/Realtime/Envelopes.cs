/*
 * Builds the JSON text the hub and its matches send to sockets, and reads loosely typed string
 * fields from what arrives. Methods that return a string give a whole envelope ready to send,
 * while those that return a JsonObject give a fragment to nest in one. Answers to a request go
 * through Reply, which carries the request's cid; events pushed to players have no cid. Nothing is
 * kept between calls, so no lock is needed here.
 */
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>Pieces of the socket protocol's JSON envelopes.</summary>
internal static class Envelopes
{
    /// <summary>
    /// Makes a new object on each call because a JsonNode can have only one parent: Match places
    /// the same player under both "presences" and "self", and a shared node would throw.
    /// </summary>
    public static JsonObject PresenceJson(Presence presence) => new()
    {
        ["user_id"] = presence.UserId,
        ["session_id"] = presence.SessionId,
        ["username"] = presence.Username,
    };

    /// <summary>
    /// With no key the body is ignored and the reply is a bare acknowledgement such as {"cid":"7"},
    /// or {} without a cid. A body passed in must not already belong to another node.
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

    /// <summary>
    /// The cid is null if handling failed before it was read, so the sender then gets an error it
    /// cannot tie to a request.
    /// </summary>
    public static string Error(string? cid, int code, string message) =>
        Reply(cid, "error", new JsonObject { ["code"] = code, ["message"] = message });

    public static JsonObject MatchmakerUser(MatchmakerEntry entry) => new()
    {
        ["presence"] = PresenceJson(entry.Presence),
        ["numeric_properties"] = new JsonObject([.. entry.NumericProperties.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))]),
        ["string_properties"] = new JsonObject([.. entry.StringProperties.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))]),
    };

    /// <summary>The matched event one player of a formed match gets.</summary>
    public static string Matched(MatchmakerEntry entry, string matchId, IReadOnlyList<MatchmakerEntry> group) => new JsonObject
    {
        ["matchmaker_matched"] = new JsonObject
        {
            ["ticket"] = entry.Ticket,
            ["match_id"] = matchId,
            ["users"] = new JsonArray([.. group.Select(e => (JsonNode)MatchmakerUser(e))]),
            ["self"] = MatchmakerUser(entry),
        },
    }.ToJsonString();

    /// <summary>A string field, or a number sent where the protocol expects a string of digits.</summary>
    public static string? Text(JsonNode? node) => node is JsonValue value
        ? value.TryGetValue<string>(out var text) ? text : value.ToJsonString()
        : null;

    /// <summary>
    /// The op code travels as a string, which keeps a long beyond 2^53 exact for clients that read
    /// JSON numbers as doubles. Bytes 1, 2, 3 become "AQID", and an empty array becomes "".
    /// </summary>
    public static string MatchData(string matchId, long opCode, byte[] data) => new JsonObject
    {
        ["match_data"] = new JsonObject
        {
            ["match_id"] = matchId,
            ["op_code"] = opCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["data"] = Convert.ToBase64String(data),
        },
    }.ToJsonString();

    /// <summary>
    /// Exactly one of "joins" and "leaves" is present, holding a single presence.
    /// </summary>
    public static string PresenceEvent(string matchId, Presence presence, bool joined) => new JsonObject
    {
        ["match_presence_event"] = new JsonObject
        {
            ["match_id"] = matchId,
            [joined ? "joins" : "leaves"] = new JsonArray(PresenceJson(presence)),
        },
    }.ToJsonString();

    /// <summary>The match object of a join's reply.</summary>
    public static JsonObject Match(string matchId, string label, IReadOnlyList<Presence> presences, Presence self) => new()
    {
        ["match_id"] = matchId,
        ["authoritative"] = true,
        ["label"] = label,
        ["size"] = presences.Count,
        ["presences"] = new JsonArray([.. presences.Select(p => (JsonNode)PresenceJson(p))]),
        ["self"] = PresenceJson(self),
    };
}
