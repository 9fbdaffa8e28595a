using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Services.Online;

/// <summary>
/// The online match the player is in, kept in the stored preferences from the join until the battle screen
/// closes, so a game closed or killed mid-battle can rejoin it at the next start while the server keeps the place.
/// </summary>
public static class LiveMatch
{
    public const string PrefKeyName = "nakama.match";

    public static void Store(Preferences preferences, string profileId, string matchId)
    {
        preferences.SetString(PrefKeyName, JsonUtility.ToJson(new StoredMatch { profileId = profileId, matchId = matchId }));
        preferences.Save();
    }

    public static void Clear(Preferences preferences)
    {
        if (!preferences.HasKey(PrefKeyName))
        {
            return;
        }

        preferences.DeleteKey(PrefKeyName);
        preferences.Save();
    }

    public static bool IsStored(Preferences preferences) => preferences.HasKey(PrefKeyName);

    /// <summary>The connection to the kept match dropped: leaving it now is the server's doing, not the player's.</summary>
    public static void MarkStranded(Preferences preferences)
    {
        if (Read(preferences) is { } stored)
        {
            stored.stranded = true;
            preferences.SetString(PrefKeyName, JsonUtility.ToJson(stored));
            preferences.Save();
        }
    }

    /// <summary>Whether the kept match's connection had dropped when the game last had it.</summary>
    public static bool IsStranded(Preferences preferences) => Read(preferences)?.stranded == true;

    /// <summary>The match this profile was in; one stored for another profile, or unreadable, is dropped.</summary>
    public static string? For(Preferences preferences, string? profileId)
    {
        if (!preferences.HasKey(PrefKeyName))
        {
            return null;
        }

        var stored = Read(preferences);
        if (stored is { matchId.Length: > 0 } && profileId != null && stored.profileId == profileId)
        {
            return stored.matchId;
        }

        Clear(preferences);
        return null;
    }

    private static StoredMatch? Read(Preferences preferences)
    {
        var text = preferences.GetString(PrefKeyName);
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            return JsonUtility.FromJson<StoredMatch>(text);
        }
        catch (Exception e)
        {
            Logger.Error("The stored online match could not be read: " + e.Message);
            return null;
        }
    }

    public sealed class StoredMatch
    {
        public string profileId = string.Empty;
        public string matchId = string.Empty;
        public bool stranded;
    }
}
