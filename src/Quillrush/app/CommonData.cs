using Quillrush.Board;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.State;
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
    public static AdvertisementManager? advertisementManager;
    public static FTUEManager? ftueManager;
    public static WordRepo? wordRepo;

    /// <summary>The game being played, from the moment its <c>Gameplay</c> state is made.</summary>
    public static GameInfo? currentGameInfo;
    public static bool DidSplashAnimationsPlay;
    public static bool isNotSignedIn;
}
