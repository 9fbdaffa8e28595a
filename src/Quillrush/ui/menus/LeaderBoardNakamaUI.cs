using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>The top records of a game-server board (the weekly one): a row each, or "No Entries".</summary>
public sealed class LeaderBoardNakamaUI : Component
{
    public string NakamaLeaderBoardId = string.Empty;
    public SceneObject? cellContainer;

    /// <summary>The rows scroll in it when there are more than fit.</summary>
    public ScrollList? scrollList;

    public float rowPitch = 52f;

    private int _requests;

    public IEnumerable<LeaderBoardEntryCell> Rows => LeaderBoardRows.Cells(cellContainer);

    /// <summary>Reads the board again; an answer overtaken by a newer request is left out.</summary>
    public async Task Refresh()
    {
        var service = CommonData.nakamaService;
        if (NakamaLeaderBoardId.Length == 0 || CommonData.mainGame?.NakamaServicesEnabled != true || service == null || cellContainer == null)
        {
            return;
        }

        var request = ++_requests;
        try
        {
            var entries = await service.GetLeaderBoardEntries(NakamaLeaderBoardId);
            if (request != _requests || IsDestroyed)
            {
                return;
            }

            LeaderBoardRows.Clear(cellContainer);
            var own = CommonData.currentUser?.data.id;
            foreach (var entry in entries ?? [])
            {
                var cell = LeaderBoardRows.Add(cellContainer, StringConstants.TemplateLeaderBoardEntryCell, rowPitch);
                cell?.Init(entry);
                cell?.MarkAsOwn(entry.leaderBoardEntryMetaData.firebaseId == own);
            }

            if (entries is not { Count: > 0 })
            {
                LeaderBoardRows.Add(cellContainer, StringConstants.TemplateNoEntriesCell, rowPitch)?.Init(null);
            }

            scrollList?.SetContentHeight(cellContainer.Children.Count * rowPitch);
            LeaderBoardRows.LogShown(NakamaLeaderBoardId, cellContainer);
        }
        catch (Exception e)
        {
            Logger.Error("Failed to fetch leader board entries for " + NakamaLeaderBoardId);
            Logger.Error(e.Message);
        }
    }
}
