namespace Quillrush.Server.GameServer;

/// <summary>One connected socket of a signed-in player: the game server's user id, the socket's session id and the user name.</summary>
public sealed record Presence(string UserId, string SessionId, string Username);
