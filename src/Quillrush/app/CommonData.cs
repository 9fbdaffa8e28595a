using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Database;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Services.Firebase;
using Quillrush.Story;
using Quillrush.UI;

namespace Quillrush;

/// <summary>The registry through which every part finds the shared services and the player's records.</summary>
public static class CommonData
{
    public const string DBUserTablePath = "DB_Users";
    public const string DBGameTablePath = "DB_Games";
    public const string DBFTUEUserEventTablePath = "DB_FTUE";
    public const string DBInventoryTablePath = "DB_Inventory";

    public static TemplateList? templates;
    public static SpriteList? sprites;
    public static CameraController? mainCamera;
    public static MainGame? mainGame;
    public static FirebaseApp? app;
    public static LeaderBoardService? leaderBoardService;
    public static Services.Online.NakamaService? nakamaService;
    public static Services.Online.SocialHub? socialHub;
    public static Services.Online.RewardManager? rewardManager;
    public static AdvertisementManager? advertisementManager;
    public static FTUEManager? ftueManager;
    public static SpeechManager? speechManager;
    public static AvatarManager? avatarManager;
    public static GameInfo? currentGameInfo;
    public static StoryLevels? storyLevels;
    public static SkillTreeContent? skillTrees;
    public static DBStruct<UserData>? currentUser;
    public static DBStruct<GameContext>? currentGame;
    public static DBStruct<FTUEUserEvents>? ftueEvents;
    public static DBStruct<InventoryContext>? inventory;
    public static Localization? localization;
    public static ConfigurationManager? configuration;
    public static bool DidSplashAnimationsPlay;
    public static bool isNotSignedIn;

    public static readonly WordRepo wordRepo = new();

    /// <summary>Powerup and card definitions, installed with the game's content at start.</summary>
    public static ItemDatabase? itemDatabase
    {
        get => PowerupLookup.Items;
        set => PowerupLookup.Items = value;
    }

    /// <summary>Forgets every service and record (a test's fresh start); the remote services are closed.</summary>
    public static void Reset()
    {
        leaderBoardService?.Dispose();
        app?.Dispose();
        templates = null;
        sprites = null;
        mainCamera = null;
        mainGame = null;
        app = null;
        leaderBoardService = null;
        nakamaService = null;
        socialHub = null;
        rewardManager = null;
        advertisementManager = null;
        ftueManager = null;
        speechManager = null;
        avatarManager = null;
        currentGameInfo = null;
        storyLevels = null;
        skillTrees = null;
        currentUser = null;
        currentGame = null;
        ftueEvents = null;
        inventory = null;
        localization = null;
        configuration = null;
        DidSplashAnimationsPlay = false;
        Data.DiskFullNotice.Reset();
        isNotSignedIn = false;
    }
}
