using System.Globalization;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Services;

namespace Quillrush.UI;

/// <summary>The list of one story game's board: a row per entry, or "No Entries", and the player's own rank.</summary>
public sealed class LeaderBoardUI : Component
{
    public Text? gameText;
    public SceneObject? cellContainer;

    /// <summary>The player's own rank and total, shown under the rows.</summary>
    public Text? playerRankText;

    /// <summary>Rows are stacked down from the container's top this far apart.</summary>
    public float rowPitch = 52f;

    private LeaderBoardService? _service;
    private string? _shownBoardId;

    public string? ShownBoardId => _shownBoardId;

    public IEnumerable<LeaderBoardEntryCell> Rows => LeaderBoardRows.Cells(cellContainer);

    public void Init(string leaderBoardId, string gameTitle)
    {
        Subscribe();
        LeaderBoardRows.Clear(cellContainer);
        _shownBoardId = leaderBoardId;
        if (gameText != null)
        {
            gameText.Value = gameTitle;
        }

        SetPlayerRank(string.Empty);
        if (_service != null)
        {
            _ = _service.FetchLeaderBoardAsync(leaderBoardId);
        }
    }

    protected override void Awake() => Subscribe();

    protected override void OnDestroy()
    {
        if (_service != null)
        {
            _service.LeaderBoardFetchCompletionHandler -= OnFetched;
            _service = null;
        }
    }

    private void Subscribe()
    {
        if (_service == null && CommonData.leaderBoardService is { } service)
        {
            _service = service;
            service.LeaderBoardFetchCompletionHandler += OnFetched;
        }
    }

    /// <summary>Every fetch is reported to every list; a late answer for a board paged away from is left out.</summary>
    private void OnFetched(bool isSuccessful, string leaderBoardId, LeaderBoard? board)
    {
        if (IsDestroyed || cellContainer == null || leaderBoardId != _shownBoardId)
        {
            return;
        }

        LeaderBoardRows.Clear(cellContainer);
        var player = CommonData.currentUser?.data;
        if (board == null || board.entries.Count == 0)
        {
            LeaderBoardRows.Add(cellContainer, StringConstants.TemplateNoEntriesCell, rowPitch)?.Init(-1, null);
        }
        else
        {
            for (var i = 0; i < board.entries.Count; i++)
            {
                var cell = LeaderBoardRows.Add(cellContainer, StringConstants.TemplateLeaderBoardEntryCell, rowPitch);
                cell?.Init(i + 1, board.entries[i]);
                cell?.MarkAsOwn(board.entries[i].userId == player?.id);
            }
        }

        SetPlayerRank(PlayerRankLine(board, player?.id));
        LeaderBoardRows.LogShown(leaderBoardId, cellContainer);
    }

    /// <summary>The player's place: the listed row, or the estimate below the list; nothing before a first win.</summary>
    private string PlayerRankLine(LeaderBoard? board, string? playerId)
    {
        if (_service == null || playerId == null || !_service.Data.localUserLeaderBoardEntries.TryGetValue(_shownBoardId!, out var own)
            || own.userId != playerId || own.score <= 0)
        {
            return "Win this battle to join its board";
        }

        var listed = board?.entries.FindIndex(e => e.userId == playerId) ?? -1;
        var others = new LeaderBoard { entries = board?.entries.Where(e => e.userId != playerId).ToList() ?? [] };
        var rank = listed >= 0 ? listed + 1 : _service.GetRank(others, own);
        return string.Format(CultureInfo.InvariantCulture, "Your rank: #{0}  ·  {1} points", rank, own.score);
    }

    private void SetPlayerRank(string line)
    {
        if (playerRankText != null)
        {
            playerRankText.Value = line;
        }
    }
}
