using Quillrush.Server.Auth;

namespace Quillrush.Server.GameServer.Accounts;

/// <summary>
/// A custom-id sign-in proves its id: the player's realtime-database ID token, sent as the session variable
/// "firebaseIdToken", must be valid, unexpired and issued to that same id. Player ids are not secret.
/// </summary>
public sealed class IdentityCheck(TokenService tokens)
{
    public const string TokenVariable = "firebaseIdToken";

    /// <summary>Null when the token proves the id; otherwise why the sign-in is refused.</summary>
    public string? Refusal(string customId, string? idToken)
    {
        var verified = tokens.Verify(idToken);
        return verified.Check switch
        {
            TokenCheck.Missing => $"Sign-in needs the player's ID token in the session variable \"{TokenVariable}\".",
            TokenCheck.Invalid => "The ID token is not valid.",
            TokenCheck.Expired => "The ID token has expired; refresh it and sign in again.",
            _ when verified.UserId != customId => "The ID token belongs to another player.",
            _ => null,
        };
    }
}
