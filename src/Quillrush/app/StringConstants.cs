/*
 * Gathers the fixed strings that the game refers to by name: preference keys, messages for the
 * player, speech names and template keys, along with two policy addresses. The strings are
 * constants, compiled into the code that uses them, while the addresses are properties over host
 * slots and can be replaced at run time. A constant can be renamed freely, but a changed value no
 * longer matches what was stored or named under the old one.
 */
using Quillrush.Engine.Hosting;

namespace Quillrush;

public static class StringConstants
{
    /// <summary>
    /// MainGame reads an integer under this key, casts it to Language and takes 0 when nothing is
    /// stored. Changing the key would make it miss the language a player has already chosen.
    /// </summary>
    public const string LanguagePrefsKey = "PREF_LANG";
    public const string DefaultUserName = "Unnamed User";
    public const string DefaultGameContextId = "<<default mapid>>";
    public const string DefaultUserIdGameContextId = "<<userId>>";
    /// <summary>
    /// MainGame stores both volumes as floats under this key and the next, falling back to 0.3 for
    /// music and 0.5 for effects.
    /// </summary>
    public const string MusicVolume = "music_volume";
    public const string SoundFxVolume = "sound_fx_volume";
    public const string SignInState = "sign_in_state";
    public const string LabelSigningIn = "Initializing";
    public const string LabelLoading = "Loading";
    public const string LabelConfigurationUpdating = "Configuring";
    public const string LabelAnonymousAccount = "You are signed in on an anonymous account.";
    public const string LabelPasswordAccount = "You are signed in to an email/password account.";
    public const string ButtonAddEmailPassword = "Add Email/Password";
    public const string ButtonLogout = "Log out";
    public const string LabelAnonymousWarning = "You are currently using an anonymous account.\nIf you log out, you will lose anything you have saved.\nAre you sure you want to log out?";
    public const string SignInCanceled = "Could not sign in:\nSign in was canceled.";
    public const string SignInFailed = "Sign in failed.\nSign in can fail if you use an invalid username/password, are not connected to the internet, or if there is a problem connecting with our servers.";
    public const string SignInSuccessful = "Sign in successful.";
    public const string IntroductionSpeech = "IntroductionSpeech";
    public const string WheelOfFortuneIntroSpeech = "WheelOfFortuneIntroSpeech";
    public const string FirstTimeHeroLostLifeSpeech = "FirstTimeHeroLostLifeSpeech";
    public const string FirstTimeHeroUnlockSpellSpeech = "FirstTimeHeroUnlockSpellSpeech";
    /// <summary>
    /// The value orders and spells its words differently from the constant's name, so search for
    /// the value when tracing where it is matched.
    /// </summary>
    public const string FirstTimeHeroLevelUpAvailable = "HeroFirstTimeLevelIUpAvailable";
    public const string DialogueCharacterContainer = "DialogueCharacterContainer";
    /// <summary>
    /// Most template values repeat the constant's name without its prefix, but not all:
    /// TemplateLeaderBoardEntryCell is "LeaderBoardEntry" and TemplatePvpGameBattleMenu is
    /// "GamePvpBattleMenu". Copy the value, not the name, when matching a template.
    /// </summary>
    public const string TemplateMainMenu = "MainMenu";
    public const string TemplateCharacterSelectMenu = "CharacterSelectMenu";
    public const string TemplateSpeechDialogueWindow = "SpeechDialogueWindow";
    public const string TemplateInventoryMenu = "InventoryMenu";
    public const string TemplateInventoryDetailMenu = "InventoryDetailMenu";
    public const string TemplateGameResultsMenu = "GameResultsMenu";
    public const string TemplateCharacterMenu = "CharacterMenu";
    public const string TemplateSkillTreeMenu = "SkillTreeMenu";
    public const string TemplateLeaderBoardMenu = "LeaderBoardMenu";
    public const string TemplateShopMenu = "ShopMenu";
    public const string TemplateSettingsMenu = "SettingsMenu";
    public const string TemplateWheelOfFortuneMenu = "WheelOfFortuneMenu";
    public const string TemplateRewardsMenu = "RewardsMenu";
    public const string TemplateMatchMakeMenu = "MatchMakeMenu";
    public const string TemplateLeaderBoardEntryCell = "LeaderBoardEntry";
    public const string TemplateNoEntriesCell = "NoEntriesCell";
    public const string TemplateBasicDialog = "BasicDialog";
    public const string TemplateCardSlotWithOptionsMenu = "CardSlotWithOptionsMenu";
    public const string TemplateCardSlot = "CardSlot";
    public const string TemplateSingleLabelMenu = "SingleLabelMenu";
    public const string TemplateDailyBoardMenu = "DailyBoardMenu";
    public const string TemplateFriendsMenu = "FriendsMenu";
    public const string TemplateGameMenu = "GameMenu";
    public const string TemplateGameBattleMenu = "GameBattleMenu";
    public const string TemplatePvpGameBattleMenu = "GamePvpBattleMenu";

    /// <summary>
    /// PolicyPages supplies the default through a lambda; a value assigned to the property takes
    /// its place.
    /// </summary>
    private static readonly HostSlot<string> PrivacyPolicyURLSlot = new(() => Extras.PolicyPages.Privacy);

    /// <summary>Web addresses of the policies: settings, so they can change without a build.</summary>
    public static string PrivacyPolicyURL
    {
        get => PrivacyPolicyURLSlot.Value;
        set => PrivacyPolicyURLSlot.Value = value;
    }

    /// <summary>
    /// Kept in a slot of its own, so replacing one address leaves the other as it was.
    /// </summary>
    private static readonly HostSlot<string> TermsAndServicesURLSlot = new(() => Extras.PolicyPages.Terms);

    public static string TermsAndServicesURL
    {
        get => TermsAndServicesURLSlot.Value;
        set => TermsAndServicesURLSlot.Value = value;
    }
}
