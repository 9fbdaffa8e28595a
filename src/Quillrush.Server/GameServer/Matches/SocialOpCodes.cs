namespace Quillrush.Server.GameServer.Matches;

/// <summary>Op codes added for playing with friends; readers ignore op codes they do not know.</summary>
public static class SocialOpCodes
{
    /// <summary>Both ways: an emote, <c>{"emote": n}</c> in, <c>{"userId", "emote": n}</c> out to the other player.</summary>
    public const long Emote = 500;
}
