using System.Globalization;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;

namespace Quillrush.UI;

/// <summary>One row of a leaderboard: rank, name and score.</summary>
public sealed class LeaderBoardEntryCell : Component
{
    public const string NoEntriesText = "No Entries";
    public const string GapText = "· · ·";

    public Text? rankText;
    public Text? displayNameText;
    public Text? scoreText;

    /// <summary>Lit behind the player's own row.</summary>
    public SceneObject? ownRowHighlight;

    /// <summary>A game-server board's row, texts as the server gives them; no entry is the empty board's row.</summary>
    public void Init(Services.Online.NakamaService.LeaderBoardEntry? entry)
    {
        if (entry == null)
        {
            Set(displayNameText, NoEntriesText);
            return;
        }

        Set(rankText, entry.rank);
        Set(displayNameText, entry.leaderBoardEntryMetaData.displayName);
        Set(scoreText, entry.score);
    }

    /// <summary>A database leaderboard row; a negative rank or no entry is the empty board's row.</summary>
    public void Init(int rank, LeaderBoardEntry? entry)
    {
        if (rank < 0 || entry == null)
        {
            Set(displayNameText, NoEntriesText);
            return;
        }

        Set(rankText, string.Format(CultureInfo.InvariantCulture, "#{0}", rank));
        Set(displayNameText, entry.displayName);
        Set(scoreText, string.Format(CultureInfo.InvariantCulture, "{0}", entry.score));
    }

    /// <summary>The row between the top records and the player's neighbours further down.</summary>
    public void InitGap()
    {
        Set(rankText, string.Empty);
        Set(displayNameText, GapText);
        Set(scoreText, string.Empty);
    }

    public void MarkAsOwn(bool isOwn) => ownRowHighlight?.SetActive(isOwn);

    private static void Set(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }
}
