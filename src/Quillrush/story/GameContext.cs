using Quillrush.Database;

namespace Quillrush.Model;

/// <summary>The remote progress record under "DB_Games/" + user id, record "userLevelState".</summary>
public sealed class GameContext
{
    public const string NoUserId = StringConstants.DefaultUserIdGameContextId;
    public const string RecordName = "userLevelState";

    public string userId = NoUserId;
    public UserLevelState userLevelState = new();

    public string DatabasePath { get; set; } = string.Empty;

    public static string DirectoryFor(string userId) => CommonData.DBGameTablePath + "/" + userId;

    /// <summary>A stored context is taken only when it belongs to a user and has a current level.</summary>
    public bool IsUsable => userId != NoUserId && userLevelState?.HasCurrentLevel == true;
}

/// <summary>The shape in which the node "DB_Games/" + user id reads back.</summary>
public sealed class GameContextWrapper
{
    public GameContext? userLevelState;

    /// <summary>The stored context when the fetch gave one worth taking, else none.</summary>
    public static GameContext? TakeUsable(bool fetchSucceeded, GameContextWrapper? wrapper) =>
        fetchSucceeded && wrapper?.userLevelState is { IsUsable: true } context ? context : null;
}

/// <summary>Where the level manager pushes progress; the registry's game record and the remote store behind it.</summary>
public interface IGameContextHost
{
    /// <summary>The registry's record wrapper of the remote progress, if any.</summary>
    DBStruct<GameContext>? CurrentGame { get; set; }

    /// <summary>The id of the signed-in account.</summary>
    string UserId { get; }

    IStore RemoteStore { get; }
}
