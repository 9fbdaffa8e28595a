namespace Quillrush.Server.GameServer.Realtime;

/// <summary>The socket protocol's error codes.</summary>
public static class RealtimeError
{
    public const int RuntimeException = 0;
    public const int UnrecognizedPayload = 1;
    public const int MissingPayload = 2;
    public const int BadInput = 3;
    public const int MatchNotFound = 4;
    public const int MatchJoinRejected = 5;
}

/// <summary>A request the hub refuses, answered with an error envelope.</summary>
public sealed class RealtimeRequestException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
