/*
 * Fetches the player's tutorial events by user id and publishes them in CommonData.ftueEvents. The
 * base state runs the fetch and calls OnLoaded, which tells three outcomes apart: a record, a
 * failed fetch, and a successful fetch that found nothing.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.State;

/// <summary>Loads the tutorial record, or starts an empty one.</summary>
public sealed class FetchFtueEvents(string userID) : FetchRecordState<FTUEUserEvents>(userID)
{
    protected override string Path => CommonData.DBFTUEUserEventTablePath + "/" + userID;

    protected override void OnLoaded(FTUEUserEvents? record, bool wasSuccessful)
    {
        if (record != null)
        {
            CommonData.ftueEvents = Wrap<FTUEUserEvents>(CommonData.DBFTUEUserEventTablePath, userID);
            CommonData.ftueEvents.Initialize(record, false);
            return;
        }

        // Must be tested before creating a record: a failed fetch doesn't show that none is
        // stored, so ftueEvents becomes null instead of empty.
        if (!wasSuccessful)
        {
            Logger.Error("FAILED TO FETCH Ftue EVENTS FOR USERID: " + userID);
            CommonData.ftueEvents = null;
            return;
        }

        Logger.Debug("Could not find ftue events for user " + userID + " - Creating new FTUE events.");
        CommonData.ftueEvents = Wrap<FTUEUserEvents>(CommonData.DBFTUEUserEventTablePath, userID);
        CommonData.ftueEvents.Initialize(new FTUEUserEvents { userId = userID }, true);
    }
}
