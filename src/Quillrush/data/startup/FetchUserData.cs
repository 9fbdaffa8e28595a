using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.State;

/// <summary>Loads the hero profile, or creates one for a new player.</summary>
public sealed class FetchUserData(string userID) : FetchRecordState<UserData>(userID)
{
    protected override string Path => CommonData.DBUserTablePath + "/" + userID;

    protected override void OnLoaded(UserData? record, bool wasSuccessful)
    {
        // Signed in by now, so the database lets the leaderboards follow the player count.
        CommonData.leaderBoardService?.StartTotalUserCountListener();
        if (record != null)
        {
            CommonData.currentUser = Wrap<UserData>(CommonData.DBUserTablePath, userID);
            CommonData.currentUser.Initialize(record, true);
            record.InitRxValues();
            return;
        }

        if (!wasSuccessful)
        {
            CommonData.currentUser = null;
            return;
        }

        Logger.Debug("Could not find user " + userID + " - Creating new profile.");
        var profile = UserData.CreateNew(userID);
        CommonData.currentUser = Wrap<UserData>(CommonData.DBUserTablePath, userID);
        CommonData.currentUser.Initialize(profile, true);
        profile.InitRxValues();
        CommonData.currentUser.SaveData();
        CommonData.leaderBoardService?.IncrementTotalUserCount();
    }
}
