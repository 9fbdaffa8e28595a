using Quillrush.Engine.Storage;

namespace Quillrush;

/// <summary>
/// The player's own choices and what the game has already told them, kept with the other stored
/// preferences. The options are meant for the settings screen's toggles; battles read them when they start.
/// </summary>
public sealed class PlayerPreferences(Preferences preferences)
{
    /// <summary>Board states told apart by shape and contrast as well as colour (1 on, 0 or absent off).</summary>
    public const string ColourBlindBoardKey = "colour_blind_board";

    /// <summary>Longer turns in story battles (1 on, 0 or absent off).</summary>
    public const string RelaxedTimerKey = "relaxed_timer";

    /// <summary>Less motion on screen: no drifting battle effects (1 on, 0 or absent off).</summary>
    public const string ReducedMotionKey = "reduced_motion";

    /// <summary>The opponent's emotes in online battles are not shown (1 muted, 0 or absent shown).</summary>
    public const string EmotesMutedKey = "emotes_muted";

    /// <summary>Ids of the spells whose first hit on the player has been explained, comma-separated.</summary>
    public const string SpellsExplainedKey = "spells_explained";

    /// <summary>1 once the ghost finger has shown a new player how to trace a word.</summary>
    public const string DragHintShownKey = "drag_hint_shown";

    /// <summary>How much longer a story turn lasts with the relaxed timer.</summary>
    public const float RelaxedTurnFactor = 1.5f;

    public bool ColourBlindBoard
    {
        get => preferences.GetInt(ColourBlindBoardKey) == 1;
        set => Store(ColourBlindBoardKey, value);
    }

    public bool RelaxedTimer
    {
        get => preferences.GetInt(RelaxedTimerKey) == 1;
        set => Store(RelaxedTimerKey, value);
    }

    public bool ReducedMotion
    {
        get => preferences.GetInt(ReducedMotionKey) == 1;
        set => Store(ReducedMotionKey, value);
    }

    public bool EmotesMuted
    {
        get => preferences.GetInt(EmotesMutedKey) == 1;
        set => Store(EmotesMutedKey, value);
    }

    public bool DragHintShown
    {
        get => preferences.GetInt(DragHintShownKey) == 1;
        set => Store(DragHintShownKey, value);
    }

    /// <summary>Records that a spell has been explained; true only the first time for that spell.</summary>
    public bool ExplainSpellOnce(string powerupId)
    {
        var explained = preferences.GetString(SpellsExplainedKey).Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (explained.Contains(powerupId, StringComparer.Ordinal))
        {
            return false;
        }

        preferences.SetString(SpellsExplainedKey, string.Join(',', explained.Append(powerupId)));
        preferences.Save();
        return true;
    }

    private void Store(string key, bool on)
    {
        preferences.SetInt(key, on ? 1 : 0);
        preferences.Save();
    }
}
