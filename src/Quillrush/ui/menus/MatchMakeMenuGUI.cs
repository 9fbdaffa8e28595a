using System.Globalization;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Protocol;

namespace Quillrush.UI.Menus;

/// <summary>
/// Controller of the matchmaking screen: the status line, the rating range searched, the cancel button, and
/// the notice that no opponent has come yet with the way to keep waiting.
/// </summary>
public sealed class MatchMakeMenuGUI : Component
{
    public const string NoOpponentTitle = "No opponent found";
    public const string AnyRating = "Looking for an opponent of any rating";
    public const string NoOpponentDetail = "Nobody in your rating range is searching right now. Keep waiting, or cancel and try again later.";

    public Text? statusMessageText;
    public Text? ratingRangeText;
    public Text? tierText;

    public SceneObject? cancelButton;
    public SceneObject? keepWaitingButton;

    /// <summary>The icon, status and range, shown while the search has not gone on too long.</summary>
    public SceneObject? searching;

    /// <summary>The no-opponent notice with <see cref="keepWaitingButton"/>, shown in place of <see cref="searching"/>.</summary>
    public SceneObject? noOpponent;

    public string Message => statusMessageText?.Value ?? string.Empty;

    public string RatingRange => ratingRangeText?.Value ?? string.Empty;

    public string Tier => tierText?.Value ?? string.Empty;

    public bool IsNoOpponentShown => noOpponent?.ActiveSelf == true;

    public void SetMessage(string message) => statusMessageText?.Value = message;

    /// <summary>The ratings searched, as a player reads them: none below 0.</summary>
    public void SetRatingRange(int lowest, int highest) => ratingRangeText?.Value =
        string.Format(CultureInfo.InvariantCulture, "Looking for an opponent rated {0} to {1}", Math.Max(0, lowest), highest);

    /// <summary>The window searched now: ratings either side of the player's, or any rating once it has widened that far.</summary>
    public void SetRatingWindow(int eloRank, int? halfWidth)
    {
        if (halfWidth is { } width)
        {
            SetRatingRange(eloRank - width, eloRank + width);
        }
        else
        {
            ratingRangeText?.Value = AnyRating;
        }
    }

    /// <summary>The player's place on the ranked ladder.</summary>
    public void SetTier(int eloRank) => tierText?.Value = TierLine(eloRank);

    public static string TierLine(int eloRank) =>
        string.Format(CultureInfo.InvariantCulture, "{0} tier · rating {1}", RatingTiers.For(eloRank).Name, eloRank);

    /// <summary>Shows the notice with its keep-waiting button, or puts the search back in view.</summary>
    public void ShowNoOpponent(bool show)
    {
        searching?.SetActive(!show);
        noOpponent?.SetActive(show);
    }
}
