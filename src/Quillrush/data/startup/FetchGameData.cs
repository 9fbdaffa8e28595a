using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Story;

namespace Quillrush.State;

/// <summary>Loads the story progress; progress that belongs to nobody or has no level is ignored.</summary>
public sealed class FetchGameData(string userID) : FetchRecordState<GameContextWrapper>(userID)
{
    public const string RecordName = "userLevelState";

    protected override string Path => CommonData.DBGameTablePath + "/" + userID;

    protected override void OnLoaded(GameContextWrapper? record, bool wasSuccessful)
    {
        CommonData.currentGame = null;
        LevelManager.Instance.ContextHost = new RegistryGameContextHost(App, userID);
        var context = record?.userLevelState;
        if (context == null)
        {
            // A new player has no progress yet: worth a line in the log, not an error on the console.
            if (wasSuccessful && record == null)
            {
                Logger.Info("Network issue?!");
            }
            else
            {
                Logger.Error("Network issue?!");
            }

            return;
        }

        if (context.userId == StringConstants.DefaultUserIdGameContextId
            || string.IsNullOrEmpty(context.userLevelState?.currentLevelPlaying?.levelId))
        {
            return;
        }

        CommonData.currentGame = Wrap<GameContext>(CommonData.DBGameTablePath + "/" + userID, RecordName);
        CommonData.currentGame.Initialize(context, false);
        LevelManager.Instance.SetLevelState(context.userLevelState);
    }
}
