using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.State;

/// <summary>
/// Loads the inventory record into the card inventory, or writes one from this device's cards. A fetch
/// that failed writes nothing, so a stored inventory is never replaced by the device's after a network fault.
/// </summary>
public sealed class FetchInventoryData(string userID) : FetchRecordState<InventoryContext>(userID)
{
    protected override string Path => CommonData.DBInventoryTablePath + "/" + userID;

    protected override void OnLoaded(InventoryContext? record, bool wasSuccessful)
    {
        if (record != null)
        {
            CommonData.inventory = Wrap<InventoryContext>(CommonData.DBInventoryTablePath, userID);
            CommonData.inventory.Initialize(record, false);
            Inventory.Instance.inventoryState = record.inventoryState;
            return;
        }

        if (!wasSuccessful)
        {
            Logger.Error("FAILED TO FETCH inventory FOR USERID: " + userID);
            CommonData.inventory = null;
            return;
        }

        Logger.Debug("Could not find inventory data for user " + userID + " - Creating new inventory.");
        CommonData.inventory = Wrap<InventoryContext>(CommonData.DBInventoryTablePath, userID);
        CommonData.inventory.Initialize(new InventoryContext { userId = userID, inventoryState = Inventory.Instance.inventoryState }, true);
    }
}
