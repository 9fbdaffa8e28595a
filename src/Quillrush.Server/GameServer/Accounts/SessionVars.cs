using System.Text.Json.Nodes;

namespace Quillrush.Server.GameServer.Accounts;

/// <summary>
/// The session variables a sign-in or a refresh asks the session to keep: strings by name, with the ID token that
/// proves the sign-in left out (it must never travel on in the session token).
/// </summary>
public static class SessionVars
{
    /// <summary>The variables to keep (empty when none are given), or the reason they are refused.</summary>
    public static (Dictionary<string, string>? Vars, string? Refusal) Read(JsonNode? vars)
    {
        if (vars is null)
        {
            return ([], null);
        }

        if (vars is not JsonObject given)
        {
            return (null, "Session variables must be an object of strings.");
        }

        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in given)
        {
            if (value is not JsonValue text || !text.TryGetValue<string>(out var parsed))
            {
                return (null, $"Session variable \"{name}\" must be a string.");
            }

            if (name != IdentityCheck.TokenVariable)
            {
                kept[name] = parsed;
            }
        }

        var size = System.Text.Encoding.UTF8.GetByteCount(new JsonObject([.. kept.Select(v => KeyValuePair.Create(v.Key, (JsonNode?)v.Value))]).ToJsonString());
        return size > SessionTokens.MaxVarsBytes
            ? (null, $"Session variables may take at most {SessionTokens.MaxVarsBytes} bytes of JSON.")
            : (kept, null);
    }
}
