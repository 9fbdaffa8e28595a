using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;
using Quillrush.Events;

namespace Quillrush.Story;

/// <summary>Chooses the dialogue for a fired tutorial trigger and asks the speech manager to show it.</summary>
public static class FtueSpeeches
{
    /// <summary>Views of the main menu from which the prize wheel is introduced.</summary>
    public const int WheelIntroductionViews = 5;

    /// <summary>The preference naming the player's first run of the game: the wheel's "you keep coming back" waits for a later one.</summary>
    public const string FirstSessionKey = "FTUE_first_session";

    private static readonly string ThisSession = Guid.NewGuid().ToString("N");

    public static void ScreenViewed(Preferences preferences, string screenIdentifier)
    {
        if (screenIdentifier != StringConstants.TemplateMainMenu || CommonData.currentUser?.data is not { } profile)
        {
            return;
        }

        var views = CommonData.ftueEvents?.data.screenViewEvents.Find(v => v.screenIdentifier == screenIdentifier)?.timesViewed ?? 0;
        if (views < 2 || profile.name == StringConstants.DefaultUserName)
        {
            Show(StringConstants.IntroductionSpeech);
            return;
        }

        if (views >= WheelIntroductionViews && profile.wheelOfFortuneSpinUnixTS <= 0 && !IsFirstSession(preferences)
            && preferences.GetString(StringConstants.WheelOfFortuneIntroSpeech).Length == 0
            && Show(StringConstants.WheelOfFortuneIntroSpeech))
        {
            preferences.SetString(StringConstants.WheelOfFortuneIntroSpeech, StringConstants.WheelOfFortuneIntroSpeech);
            preferences.Save();
        }
    }

    /// <summary>Whether this run is the player's first; the first run to ask records itself as that one.</summary>
    private static bool IsFirstSession(Preferences preferences)
    {
        var first = preferences.GetString(FirstSessionKey);
        if (first.Length == 0)
        {
            preferences.SetString(FirstSessionKey, ThisSession);
            preferences.Save();
            return true;
        }

        return first == ThisSession;
    }

    public static void GameEvent(FtueGameEventType eventType)
    {
        switch (eventType)
        {
            case FtueGameEventType.FirstTimeHeroLifeLost:
                Show(StringConstants.FirstTimeHeroLostLifeSpeech);
                break;
            case FtueGameEventType.FirstTimeSeeingMapLevel:
                // This dialogue belongs to the level being played, so it is passed as a cut scene
                // instead of being looked up by id.
                if (CommonData.storyLevels?.GetCurrentLevelConfigPlaying()?.IntroductionCutScene is { } introduction)
                {
                    CommonData.speechManager?.ShowSpeech(introduction.cutSceneContent);
                }

                break;
            case FtueGameEventType.FirstTimeHeroUnlockedSpell:
                Show(StringConstants.FirstTimeHeroUnlockSpellSpeech);
                break;
            case FtueGameEventType.FirstTimeHeroLevelUpAvailable:
                Show(StringConstants.FirstTimeHeroLevelUpAvailable);
                break;
            default:
                Logger.Error(string.Format(null, "UNKNOWN FTUE GAME EVENT TYPE RECEIVED: {0}", eventType));
                break;
        }
    }

    /// <summary>Stores the name typed in the introduction as the hero's and saves the profile.</summary>
    public static void DisplayNameEntered(string displayName)
    {
        if (CommonData.currentUser is not { data: not null } profile)
        {
            return;
        }

        // Here profile is the user that owns the data, whereas in ScreenViewed it is the data
        // itself.
        profile.data.name = displayName;
        profile.SaveData();
    }

    private static bool Show(string speechId) => CommonData.speechManager?.ShowSpeech(speechId) ?? false;
}
