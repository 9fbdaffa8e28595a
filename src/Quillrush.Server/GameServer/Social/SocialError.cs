namespace Quillrush.Server.GameServer.Social;

/// <summary>A social call refused: the HTTP status, the protocol's error code and a message for the player.</summary>
public sealed record SocialError(int Status, int Code, string Message)
{
    public static SocialError BadInput(string message) => new(400, 3, message);

    public static SocialError NotFound(string message) => new(404, 5, message);

    public static SocialError Denied(string message) => new(403, 7, message);

    public static SocialError TooMany(string message) => new(429, 8, message);
}

/// <summary>Thrown by a social call's reader or rule; the endpoint answers it as an error.</summary>
public sealed class SocialException(SocialError error) : Exception(error.Message)
{
    public SocialError Error { get; } = error;
}
