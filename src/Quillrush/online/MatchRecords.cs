namespace Quillrush.Services.Online;

// The match's wire format: UTF-8 JSON objects keyed by these field names; readers ignore keys they do not know.

public sealed class Spell
{
    public string id = string.Empty;
    public string name = string.Empty;
    public float duration;
    public float coolDown;
    public float elapsed;
}

public sealed class Hero
{
    public int avatarId;
    public string displayName = string.Empty;
    public float health;
    public float strength;
    public float defence;
    public int heroLevel;
    public List<Spell?> spells = [];
}

public sealed class ClientData
{
    public string firebaseId = string.Empty;
    public Hero hero = new();
    public string userId = string.Empty;
}

public sealed class WordFound
{
    public string userId = string.Empty;
    public string word = string.Empty;
    public bool isCorrect;
    public bool isFoundAlready;
    public int damage;
}

public sealed class UserTurn
{
    public Hero? hero;
    public string userId = string.Empty;
}

public sealed class GameStateInfo
{
    public const string GameStateStarting = "Starting";
    public const string GameStateIntermission = "Intermission";
    public const string GameStatePlaying = "Playing";
    public const string GameStateEnd = "End";

    public ClientData? winner;
    public UserTurn? currentUserTurn;
    public float turnTimeElapsed;
    public string gameState = string.Empty;
    /// <summary>Whole elixir units by server user id.</summary>
    public Dictionary<string, int> userElixir = [];
    public Dictionary<string, Spell> activatedSpells = [];

    // Our match server's additions.

    /// <summary>The dealt letters, one string per row, row 0 (the bottom row) first.</summary>
    public List<string> board = [];

    /// <summary>Health by server user id, as the server counts it.</summary>
    public Dictionary<string, int> userHealth = [];

    /// <summary>Length of the current intermission or turn, seconds.</summary>
    public float turnLength;

    public int round;

    /// <summary>Players who dropped out, by server user id: seconds left for them to return.</summary>
    public Dictionary<string, float> away = [];

    /// <summary>Cards cooling down after a cast, by server user id, then by spell id: seconds left.</summary>
    public Dictionary<string, Dictionary<string, float>> coolDowns = [];

    /// <summary>What each participant's accepted words were worth, by server user id.</summary>
    public Dictionary<string, int> userScore = [];

    /// <summary>On an "End" without a result: why the battle could not go on (no winner, no rating change).</summary>
    public string? cancelled;
}

/// <summary>The player casts the spell of one of their card slots (op 300, our match server's addition).</summary>
public sealed class SpellCast
{
    public int slot;
    public string id = string.Empty;
}

/// <summary>A cast the match server turned down, and why (op 301).</summary>
public sealed class SpellRefusal
{
    public string userId = string.Empty;
    public int slot;
    public string id = string.Empty;
    public string reason = string.Empty;
}

public sealed class BattleLoot
{
    public int trophies;
    public List<Reward> rewards = [];
}

public sealed class BattleResults
{
    public bool didWin;
    public BattleLoot loot = new();
}

/// <summary>Receives the decoded messages of one match.</summary>
public interface IRealTimeBattleDelegate
{
    void OpponentClientDataReceived(ClientData clientData);

    void WordResultReceived(WordFound wordFound);

    void GameStateUpdateReceived(GameStateInfo gameStateInfo);

    void BattleDidEnd(BattleResults battleResults);

    void SpellRefused(SpellRefusal refusal);
}
