/*
 * Keeps one set of services and player records per host scope and hands it out through static
 * properties. Each property reads or writes the matching field of the HostRecords object held in
 * Slot, so a caller needs no reference of its own, but it must expect null until something has
 * assigned the value. Two members take another route: wordRepo has its own slot, and itemDatabase
 * forwards to PowerupLookup. Reset closes two of the services and then swaps in an empty
 * HostRecords, which leaves those two members as they were.
 */
using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Database;
using Quillrush.Engine.Hosting;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Services.Firebase;
using Quillrush.Story;
using Quillrush.UI;

namespace Quillrush;

/// <summary>
/// The registry through which every part finds the shared services and the player's records. What it holds belongs
/// to the current <see cref="HostScope"/> (one game's), so games side by side in one process (tests) keep their own.
/// </summary>
public static class CommonData
{
    /// <summary>
    /// Reset replaces the whole object instead of clearing its fields, so a field added to
    /// HostRecords is reset without further code.
    /// </summary>
    private static readonly HostSlot<HostRecords> Slot = new(() => new HostRecords());

    /// <summary>
    /// Held apart from Slot, so Reset does not discard the word repository; the same scope goes on
    /// using the one it has.
    /// </summary>
    private static readonly HostSlot<WordRepo> Words = new(() => new WordRepo());

    /// <summary>
    /// Looked up again on every access, so the properties follow a Reset at once, whereas a service
    /// that a caller has stored in its own field stays the old one.
    /// </summary>
    private static HostRecords Records => Slot.Value;

    public const string DBUserTablePath = "DB_Users";
    public const string DBGameTablePath = "DB_Games";
    public const string DBFTUEUserEventTablePath = "DB_FTUE";
    public const string DBInventoryTablePath = "DB_Inventory";

    /// <summary>
    /// BaseState.SpawnUI looks up screens here and throws when this is null, so it must be set
    /// before the first screen is spawned.
    /// </summary>
    public static TemplateList? templates
    {
        get => Records.templates;
        set => Records.templates = value;
    }

    public static SpriteList? sprites
    {
        get => Records.sprites;
        set => Records.sprites = value;
    }

    /// <summary>
    /// New screens are created under this camera's scene object; with no camera set,
    /// BaseState.SpawnUI throws.
    /// </summary>
    public static CameraController? mainCamera
    {
        get => Records.mainCamera;
        set => Records.mainCamera = value;
    }

    /// <summary>
    /// Button clicks reach the states through this reference; while it is null, GameScene drops
    /// them silently.
    /// </summary>
    public static MainGame? mainGame
    {
        get => Records.mainGame;
        set => Records.mainGame = value;
    }

    public static FirebaseApp? app
    {
        get => Records.app;
        set => Records.app = value;
    }

    public static LeaderBoardService? leaderBoardService
    {
        get => Records.leaderBoardService;
        set => Records.leaderBoardService = value;
    }

    public static Services.Online.NakamaService? nakamaService
    {
        get => Records.nakamaService;
        set => Records.nakamaService = value;
    }

    public static Services.Online.SocialHub? socialHub
    {
        get => Records.socialHub;
        set => Records.socialHub = value;
    }

    public static Services.Online.RewardManager? rewardManager
    {
        get => Records.rewardManager;
        set => Records.rewardManager = value;
    }

    public static AdvertisementManager? advertisementManager
    {
        get => Records.advertisementManager;
        set => Records.advertisementManager = value;
    }

    public static FTUEManager? ftueManager
    {
        get => Records.ftueManager;
        set => Records.ftueManager = value;
    }

    public static SpeechManager? speechManager
    {
        get => Records.speechManager;
        set => Records.speechManager = value;
    }

    public static AvatarManager? avatarManager
    {
        get => Records.avatarManager;
        set => Records.avatarManager = value;
    }

    public static GameInfo? currentGameInfo
    {
        get => Records.currentGameInfo;
        set => Records.currentGameInfo = value;
    }

    public static StoryLevels? storyLevels
    {
        get => Records.storyLevels;
        set => Records.storyLevels = value;
    }

    public static SkillTreeContent? skillTrees
    {
        get => Records.skillTrees;
        set => Records.skillTrees = value;
    }

    /// <summary>
    /// GameScene gives the story levels a delegate that reads this on each call, so assigning
    /// another user takes effect without rebuilding them.
    /// </summary>
    public static DBStruct<UserData>? currentUser
    {
        get => Records.currentUser;
        set => Records.currentUser = value;
    }

    public static DBStruct<GameContext>? currentGame
    {
        get => Records.currentGame;
        set => Records.currentGame = value;
    }

    public static DBStruct<FTUEUserEvents>? ftueEvents
    {
        get => Records.ftueEvents;
        set => Records.ftueEvents = value;
    }

    public static DBStruct<InventoryContext>? inventory
    {
        get => Records.inventory;
        set => Records.inventory = value;
    }

    public static Localization? localization
    {
        get => Records.localization;
        set => Records.localization = value;
    }

    public static ConfigurationManager? configuration
    {
        get => Records.configuration;
        set => Records.configuration = value;
    }

    public static bool DidSplashAnimationsPlay
    {
        get => Records.DidSplashAnimationsPlay;
        set => Records.DidSplashAnimationsPlay = value;
    }

    public static bool isNotSignedIn
    {
        get => Records.isNotSignedIn;
        set => Records.isNotSignedIn = value;
    }

    public static WordRepo wordRepo => Words.Value;

    /// <summary>Powerup and card definitions, installed with the game's content at start.</summary>
    public static ItemDatabase? itemDatabase
    {
        // Stored by PowerupLookup and not in HostRecords, so the definitions outlast a Reset.
        get => PowerupLookup.Items;
        set => PowerupLookup.Items = value;
    }

    /// <summary>Forgets every service and record (a test's fresh start); the remote services are closed.</summary>
    public static void Reset()
    {
        // Both disposals must come before the swap below: these names read through Slot, so
        // afterwards they would be null and the conditional calls would quietly do nothing.
        leaderBoardService?.Dispose();
        app?.Dispose();
        // One assignment turns every reference to null and both flags to false. It only lets go of
        // registered scene components; it does not destroy their scene objects.
        Slot.Value = new HostRecords();
        // This notice keeps its state outside HostRecords, so the swap above does not cover it.
        Data.DiskFullNotice.Reset();
    }

    // Fields, not properties: they are the slots CommonData's names read and write.
    private sealed class HostRecords
    {
        public TemplateList? templates;
        public SpriteList? sprites;
        public CameraController? mainCamera;
        public MainGame? mainGame;
        public FirebaseApp? app;
        public LeaderBoardService? leaderBoardService;
        public Services.Online.NakamaService? nakamaService;
        public Services.Online.SocialHub? socialHub;
        public Services.Online.RewardManager? rewardManager;
        public AdvertisementManager? advertisementManager;
        public FTUEManager? ftueManager;
        public SpeechManager? speechManager;
        public AvatarManager? avatarManager;
        public GameInfo? currentGameInfo;
        public StoryLevels? storyLevels;
        public SkillTreeContent? skillTrees;
        public DBStruct<UserData>? currentUser;
        public DBStruct<GameContext>? currentGame;
        public DBStruct<FTUEUserEvents>? ftueEvents;
        public DBStruct<InventoryContext>? inventory;
        public Localization? localization;
        public ConfigurationManager? configuration;
        /// <summary>
        /// The two flags are not nullable: unset reads as false, which cannot be told apart from a
        /// value of false that was assigned.
        /// </summary>
        public bool DidSplashAnimationsPlay;
        public bool isNotSignedIn;
    }
}
