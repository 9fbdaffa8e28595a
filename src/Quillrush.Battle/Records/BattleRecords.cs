using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillrush.Referee;

// The records are the game's wire format: JSON keys are the field names, camel case, unknown keys ignored.
public sealed class Spell
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public float Duration { get; set; }
    public float CoolDown { get; set; }
    public float Elapsed { get; set; }
}

public sealed class Hero
{
    public int AvatarId { get; set; }
    public string DisplayName { get; set; } = "";
    public float Health { get; set; }
    public float Strength { get; set; }
    public float Defence { get; set; }
    public int HeroLevel { get; set; }
    public List<Spell?> Spells { get; set; } = [];
}

public sealed class ClientData
{
    public string FirebaseId { get; set; } = "";
    public Hero Hero { get; set; } = new();
    public string UserId { get; set; } = "";
}

public sealed class WordFound
{
    public string UserId { get; set; } = "";
    public string Word { get; set; } = "";
    public bool IsCorrect { get; set; }
    public bool IsFoundAlready { get; set; }
    public int Damage { get; set; }

    /// <summary>Added: why the server refused the word unjudged (a malformed word, or no battle under way); absent otherwise.</summary>
    public string? Reason { get; set; }
}

public sealed class UserTurn
{
    public Hero? Hero { get; set; }
    public string UserId { get; set; } = "";
}

public sealed class GameStateInfo
{
    public const string GameStateStarting = "Starting";
    public const string GameStateIntermission = "Intermission";
    public const string GameStatePlaying = "Playing";
    public const string GameStateEnd = "End";

    public ClientData? Winner { get; set; }
    public UserTurn? CurrentUserTurn { get; set; }
    public float TurnTimeElapsed { get; set; }
    public string GameState { get; set; } = GameStateStarting;
    /// <summary>Whole elixir units (of 12.5 pool points) by server user id: what the card costs are priced in.</summary>
    public Dictionary<string, int> UserElixir { get; set; } = [];

    /// <summary>Each player's active spell, keyed by the caster's server user id (one at a time each).</summary>
    public Dictionary<string, Spell> ActivatedSpells { get; set; } = [];

    // Added to the game's record; older readers ignore them.

    /// <summary>The dealt letters, one string per row, row 0 (the bottom row) first.</summary>
    public List<string> Board { get; set; } = [];

    /// <summary>Each participant's health as the server counts it, by server user id.</summary>
    public Dictionary<string, int> UserHealth { get; set; } = [];

    /// <summary>What each participant's accepted words were worth, by server user id (the scores beside the health).</summary>
    public Dictionary<string, int> UserScore { get; set; } = [];

    /// <summary>Length of the current intermission or turn, seconds.</summary>
    public float TurnLength { get; set; }

    public int Round { get; set; }

    /// <summary>Players who dropped out, by server user id: seconds left for them to return.</summary>
    public Dictionary<string, float> Away { get; set; } = [];

    /// <summary>Cards cooling down after a cast, by server user id, then by spell id: seconds left.</summary>
    public Dictionary<string, Dictionary<string, float>> CoolDowns { get; set; } = [];

    /// <summary>On an "End" that no one won because the battle could not go on: why, for the players. Nobody's rating moves.</summary>
    public string? Cancelled { get; set; }
}

/// <summary>A player's request to cast the spell of one of their card slots (op 300, added to the game's records).</summary>
public sealed class SpellCast
{
    /// <summary>The slot's number in the player's equipped cards.</summary>
    public int Slot { get; set; } = -1;

    /// <summary>The spell's id; when given it must be the slot's.</summary>
    public string Id { get; set; } = "";
}

/// <summary>The server's answer to a cast it turned down (op 301).</summary>
public sealed class SpellRefusal
{
    public string UserId { get; set; } = "";
    public int Slot { get; set; }
    public string Id { get; set; } = "";
    public string Reason { get; set; } = "";
}

/// <summary>The server's answer to a message it refused that has no answer of its own (op 400): the op code sent, and why.</summary>
public sealed class MessageRefusal
{
    public long OpCode { get; set; }
    public string Reason { get; set; } = "";
}

public sealed class Reward
{
    public string FirebaseId { get; set; } = "";
    public string RewardType { get; set; } = "";
    public long Amount { get; set; }
    public bool IsClaimed { get; set; }
    public string Details { get; set; } = "";
}

public sealed class BattleLoot
{
    public int Trophies { get; set; }
    public List<Reward> Rewards { get; set; } = [];
}

public sealed class BattleResults
{
    public bool DidWin { get; set; }
    public BattleLoot Loot { get; set; } = new();
}

public static class BattleJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The record as its runtime type writes it.</summary>
    public static byte[] Encode(object record) => JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), Options);

    /// <exception cref="JsonException">The text is not the record.</exception>
    public static T Decode<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the record is null");
}
