/*
 * Answers the named calls that let players befriend, challenge and look each other up. Call picks
 * the branch by name and reads the payload fields before any work starts, so a malformed field is
 * refused with nothing changed. Codes, friendships and cards are asked directly; challenges and
 * rematches run through the hub's Serialized, because their state is guarded by the hub's lock.
 * Refusals leave as exceptions, never as a reply object.
 */
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// The server functions of playing with friends. Each reads its payload strictly (a JSON object, every field of its
/// type and length) and answers a JSON object, or refuses with a <see cref="SocialException"/>.
/// </summary>
public sealed class SocialRpcs(GameAccounts accounts, Friendships friends, FriendCodes codes, PlayerCards cards, SocialHub hub, TimeProvider time)
{
    private const int MaxIdLength = 128;

    /// <summary>
    /// Holds the same names as the switch in Call and must change with it: a name only here would
    /// end in the switch's not-found refusal. Matching is by exact case.
    /// </summary>
    public static readonly IReadOnlySet<string> Ids = new HashSet<string>(StringComparer.Ordinal)
    {
        "friend_code", "friend_add_code", "challenge", "challenge_decline", "rematch", "player_card",
    };

    public JsonObject Call(string id, GameAccount caller, JsonObject payload) => id switch
    {
        "friend_code" => new JsonObject { ["code"] = codes.CodeOf(caller.UserId) },
        "friend_add_code" => AddByCode(caller, Text(payload, "code", FriendCodes.MaxTypedLength)),
        "challenge" => Challenge(caller, Id(payload, "userId"), Flag(payload, "rated")),
        "challenge_decline" => Decline(caller, Id(payload, "matchId")),
        "rematch" => Rematch(caller, Id(payload, "matchId")),
        "player_card" => cards.Card(caller.UserId, accounts.ById(Id(payload, "userId"))),
        _ => throw new SocialException(SocialError.NotFound("RPC function not found.")),
    };

    private JsonObject AddByCode(GameAccount caller, string code)
    {
        // Null both for a code without an owner and for an owner whose account is not found, so
        // the two get the same refusal.
        var owner = codes.OwnerOf(code) is { } ownerId ? accounts.ById(ownerId) : null;
        // A player who blocked the caller has no code as far as the caller can tell.
        if (owner is null || friends.Blocks(owner.UserId, caller.UserId))
        {
            throw new SocialException(SocialError.NotFound("No player has that code."));
        }

        if (owner.UserId == caller.UserId)
        {
            throw new SocialException(SocialError.BadInput("That is your own code."));
        }

        // Add takes a list and gives back a list of states; one account goes in, so its state is
        // at index 0.
        var state = friends.Add(caller, [owner])[0];
        return new JsonObject { ["userId"] = owner.UserId, ["username"] = owner.Username, ["state"] = (int)state };
    }

    private JsonObject Challenge(GameAccount caller, string friendId, bool rated)
    {
        // Looked up before the lock is taken, so the hub is not held up by it; the result goes on
        // unchecked to the challenge rules.
        var friend = accounts.ById(friendId);
        var (matchId, expiresAt) = hub.Serialized(() => hub.Challenges.Challenge(caller, friend, rated, time.GetUtcNow()));
        return new JsonObject { ["matchId"] = matchId, ["expiresAt"] = Rest.GameServerEndpoints.Time(expiresAt) };
    }

    private JsonObject Decline(GameAccount caller, string matchId)
    {
        // Serialized needs a result, so the true is only a filler and is dropped.
        hub.Serialized(() =>
        {
            hub.Challenges.Decline(caller, matchId);
            return true;
        });
        return [];
    }

    private JsonObject Rematch(GameAccount caller, string matchId)
    {
        var state = hub.Serialized(() => hub.Rematches.Ask(caller.UserId, matchId, time.GetUtcNow()));
        var reply = new JsonObject { ["state"] = state.State };
        // The key is left out, not sent as null, while the state carries no match.
        if (state.MatchId is { } id)
        {
            reply["matchId"] = id;
        }

        return reply;
    }

    private static string Id(JsonObject payload, string field) => Text(payload, field, MaxIdLength);

    /// <summary>
    /// A missing field and a JSON null both read as null here and are refused as not text. Both
    /// ends of the range count: with a maximum of 128, 128 characters pass and 0 or 129 are
    /// refused.
    /// </summary>
    private static string Text(JsonObject payload, string field, int maxLength) =>
        payload[field] is JsonValue value && value.TryGetValue<string>(out var text)
            ? text.Length > 0 && text.Length <= maxLength ? text : throw Bad($"{field} must be 1 to {maxLength} characters.")
            : throw Bad($"{field} must be text.");

    /// <summary>
    /// Only an absent field means false; an explicit null is present without being a boolean, so it
    /// is refused.
    /// </summary>
    private static bool Flag(JsonObject payload, string field) => !payload.TryGetPropertyValue(field, out var node) ? false
        : node is JsonValue value && value.TryGetValue<bool>(out var flag) ? flag
        : throw Bad($"{field} must be true or false.");

    private static SocialException Bad(string message) => new(SocialError.BadInput(message));
}
