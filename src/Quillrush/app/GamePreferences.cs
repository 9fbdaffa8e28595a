/*
 * Stores the cut-scene switch as an integer: an absent key reads as on, any value but 1 as off,
 * and each change is saved at once.
 */
using Quillrush.Engine.Storage;

namespace Quillrush;

/// <summary>Stored settings that several parts of the game read.</summary>
public static class GamePreferences
{
    public const string CutScenesKey = "IsCutScenesEnabled";

    public static bool CutScenesEnabled(this Preferences preferences) => preferences.GetInt(CutScenesKey, 1) == 1;

    public static void SetCutScenesEnabled(this Preferences preferences, bool enabled)
    {
        preferences.SetInt(CutScenesKey, enabled ? 1 : 0);
        preferences.Save();
    }
}
