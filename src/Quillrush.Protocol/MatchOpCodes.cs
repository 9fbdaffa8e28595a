namespace Quillrush.Protocol;

/// <summary>The op codes of an online match's messages, as the match server and the game's match client both read them.</summary>
public static class MatchOpCodes
{
    /// <summary>Both ways: a participant's identity and hero.</summary>
    public const long Handshake = 1;

    /// <summary>Server to client: the state of the battle.</summary>
    public const long GameStateUpdate = 100;

    /// <summary>Client to server: a word the player found.</summary>
    public const long WordFound = 200;

    /// <summary>Server to client: the verdict on the receiver's own word.</summary>
    public const long WordResult = 201;

    /// <summary>Server to client: the verdict on the opponent's word.</summary>
    public const long OpponentWordResult = 202;

    /// <summary>Client to server: the player casts the spell of one of their card slots (added to the game's op codes).</summary>
    public const long CastSpell = 300;

    /// <summary>Server to client: a cast the server turned down, and why.</summary>
    public const long SpellRefused = 301;

    /// <summary>Server to client: a handshake, an unknown op code or an unreadable message refused, and why (added).</summary>
    public const long MessageRefused = 400;

    /// <summary>Server to client: the end of the battle for the receiver.</summary>
    public const long EndOfBattle = 900;
}
