using Quillrush.Database;
using Quillrush.Model;
using Quillrush.Services.Firebase;

namespace Quillrush.Story;

/// <summary>The level manager's way to the remote progress record: the registry's wrapper and the signed-in player.</summary>
public sealed class RegistryGameContextHost(FirebaseApp app, string userId) : IGameContextHost
{
    public DBStruct<GameContext>? CurrentGame
    {
        get => CommonData.currentGame;
        set => CommonData.currentGame = value;
    }

    public string UserId => userId;

    public IStore RemoteStore => new FirebaseStore(app);
}
