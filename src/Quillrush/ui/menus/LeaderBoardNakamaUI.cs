using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Services.Online;

namespace Quillrush.UI;

/// <summary>
/// The top records of a game-server board (the weekly one): a row each, or "No Entries". A player ranked below
/// them finds, after a gap, their own row among their neighbours, scrolled into view.
/// </summary>
public sealed class LeaderBoardNakamaUI : Component
{
    public string NakamaLeaderBoardId = string.Empty;
    public SceneObject? cellContainer;

    /// <summary>The rows scroll in it when there are more than fit.</summary>
    public ScrollList? scrollList;

    public float rowPitch = 52f;

    /// <summary>How many records around the player's own are read when the player is not among the top ones.</summary>
    public int neighbourCount = 5;

    /// <summary>How many of the best records are listed.</summary>
    public int topCount = NakamaService.DefaultListCount;

    /// <summary>The player enters the board (with its name and avatar) before it is read: the ratings board, scored by the server.</summary>
    public bool EnterFirst { get; set; }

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
            if (EnterFirst)
            {
                await service.EnterLeaderBoard(NakamaLeaderBoardId);
            }

            var entries = await service.GetLeaderBoardEntries(NakamaLeaderBoardId, topCount);
            if (request != _requests || IsDestroyed)
            {
                return;
            }

            var own = CommonData.currentUser?.data.id;
            var neighbours = entries is { Count: > 0 } && entries.All(e => e.leaderBoardEntryMetaData.firebaseId != own)
                ? await service.GetLeaderBoardNeighbours(NakamaLeaderBoardId, neighbourCount)
                : null;
            if (request != _requests || IsDestroyed)
            {
                return;
            }

            LeaderBoardRows.Clear(cellContainer);
            AddRows(entries ?? [], own);
            var below = neighbours?.Where(n => RankOf(n) > RankOf(entries![^1])).ToList() ?? [];
            if (below.Count > 0)
            {
                LeaderBoardRows.Add(cellContainer, StringConstants.TemplateLeaderBoardEntryCell, rowPitch)?.InitGap();
                AddRows(below, own);
            }

            if (entries is not { Count: > 0 })
            {
                LeaderBoardRows.Add(cellContainer, StringConstants.TemplateNoEntriesCell, rowPitch)?.Init(null);
            }

            scrollList?.SetContentHeight(cellContainer.Children.Count * rowPitch);
            if (below.Count > 0 && scrollList != null)
            {
                scrollList.ScrollPosition = scrollList.MaxScroll;
            }
            LeaderBoardRows.LogShown(NakamaLeaderBoardId, cellContainer);
        }
        catch (Exception e)
        {
            Logger.Error("Failed to fetch leader board entries for " + NakamaLeaderBoardId);
            Logger.Error(e.Message);
        }
    }

    private void AddRows(IEnumerable<Services.Online.NakamaService.LeaderBoardEntry> entries, string? own)
    {
        foreach (var entry in entries)
        {
            var cell = LeaderBoardRows.Add(cellContainer!, StringConstants.TemplateLeaderBoardEntryCell, rowPitch);
            cell?.Init(entry);
            cell?.MarkAsOwn(entry.leaderBoardEntryMetaData.firebaseId == own);
        }
    }

    private static long RankOf(Services.Online.NakamaService.LeaderBoardEntry entry) =>
        long.TryParse(entry.rank, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rank) ? rank : 0;
}
