using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;

namespace Quillrush.UI;

/// <summary>The rows of a leaderboard list: made from the item templates, stacked down their container.</summary>
public static class LeaderBoardRows
{
    public static IEnumerable<LeaderBoardEntryCell> Cells(SceneObject? container) =>
        container?.Children.Select(c => c.GetComponent<LeaderBoardEntryCell>()).OfType<LeaderBoardEntryCell>() ?? [];

    public static LeaderBoardEntryCell? Add(SceneObject container, string templateKey, float pitch)
    {
        if (CommonData.templates?.lookup.TryGetValue(templateKey, out var entry) != true)
        {
            Logger.Error("No row template for the leaderboard: " + templateKey);
            return null;
        }

        var row = entry!.template(container);
        row.Rect.AnchoredPosition += new Vector2(0, (container.Children.Count - 1) * pitch);
        return row.GetComponent<LeaderBoardEntryCell>();
    }

    public static void Clear(SceneObject? container)
    {
        foreach (var row in container?.Children.ToList() ?? [])
        {
            SceneObject.Destroy(row);
        }
    }

    /// <summary>What a list shows, in the log, so a run can be checked against the screen.</summary>
    public static void LogShown(string boardId, SceneObject? container) =>
        Logger.Debug("Leader board shown: " + boardId + ": "
            + string.Join("; ", Cells(container).Select(r => $"{r.rankText?.Value} {r.displayNameText?.Value} {r.scoreText?.Value}".Trim())));
}
