namespace Quillrush.Protocol;

/// <summary>The fixed emotes a player may send in an online match: sent by index, never as free text.</summary>
public static class Emotes
{
    /// <summary>Both ways: client to server <c>{"emote":n}</c>; server to the other player <c>{"userId":"…","emote":n}</c>.</summary>
    public const long OpCode = 500;

    /// <summary>A sender's emotes closer together than this are dropped by the referee.</summary>
    public static readonly TimeSpan MinimumGap = TimeSpan.FromSeconds(3);

    public static readonly IReadOnlyList<string> Texts =
        ["Good game", "Well played", "Nice word!", "Oops", "Thanks!", "Hello!", "So close!", "Wow!"];

    /// <summary>The emote's text, or none for an index outside the set.</summary>
    public static string? TextOf(int index) => index >= 0 && index < Texts.Count ? Texts[index] : null;
}
