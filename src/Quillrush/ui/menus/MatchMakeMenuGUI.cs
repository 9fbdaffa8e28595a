using System.Globalization;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Protocol;

namespace Quillrush.UI.Menus;

/// <summary>
/// Controller of the matchmaking screen: the status line, the rating range searched, the cancel button, and
/// the notice that no opponent has come yet with the way to keep waiting or to practise against the computer.
/// </summary>
public sealed class MatchMakeMenuGUI : Component
{
    public const string NoOpponentTitle = "No opponent found";
    public const string AnyRating = "Looking for an opponent of any rating";
    public const string NoOpponentDetail = "Nobody in your rating range is searching right now. Keep waiting, or cancel and try again later.";
    public const string PracticeDetail = "Nobody in your rating range is searching right now. A practice battle moves no rating and costs no life.";

    public Text? noOpponentTitleText;
    public Text? noOpponentDetailText;

    public Text? statusMessageText;
    public Text? ratingRangeText;
    public Text? tierText;

    public SceneObject? cancelButton;
    public SceneObject? keepWaitingButton;
    public SceneObject? practiseButton;

    /// <summary>The icon, status and range, shown while the search has not gone on too long.</summary>
    public SceneObject? searching;

    /// <summary>The no-opponent notice with <see cref="keepWaitingButton"/>, shown in place of <see cref="searching"/>.</summary>
    public SceneObject? noOpponent;

    public string Message => statusMessageText?.Value ?? string.Empty;

    public string RatingRange => ratingRangeText?.Value ?? string.Empty;

    public string Tier => tierText?.Value ?? string.Empty;

    public bool IsNoOpponentShown => noOpponent?.ActiveSelf == true;

    public string NoOpponentMessage => noOpponentTitleText?.Value ?? string.Empty;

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

    /// <summary>
    /// Shows the notice with its keep-waiting button and, given the offer's words, the practice button; or puts
    /// the search back in view.
    /// </summary>
    public void ShowNoOpponent(bool show, string? practiceOffer = null)
    {
        searching?.SetActive(!show);
        noOpponent?.SetActive(show);
        noOpponentTitleText?.Value = practiceOffer ?? NoOpponentTitle;
        noOpponentDetailText?.Value = practiceOffer == null ? NoOpponentDetail : PracticeDetail;
        practiseButton?.SetActive(practiceOffer != null);
        if (keepWaitingButton != null)
        {
            // Alone, the keep-waiting button stands in the middle; beside the practice button, on the right.
            var position = keepWaitingButton.Rect.AnchoredPosition;
            keepWaitingButton.Rect.AnchoredPosition = new System.Numerics.Vector2(practiceOffer == null ? 0 : KeepWaitingBesidePractice, position.Y);
        }
    }

    public const float KeepWaitingBesidePractice = 104f;
}
