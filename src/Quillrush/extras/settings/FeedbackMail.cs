namespace Quillrush.Extras;

/// <summary>
/// The feedback mail link: the address from the settings (none leaves it to the player's mail program) and a
/// subject naming the player.
/// </summary>
public static class FeedbackMail
{
    public const string SubjectPrefix = "Quillrush%20Feedback%20-%20";
    public const string NoMailProgram = "No mail program opened. ";

    /// <summary>What the banner says when no mail program opened: two short lines at most.</summary>
    public static string NotOpenedDetail(string feedbackEmail) => string.IsNullOrWhiteSpace(feedbackEmail)
        ? NoMailProgram + "Quote your player id when you write to us."
        : NoMailProgram + "Write to " + feedbackEmail.Trim() + " with your player id.";

    /// <summary>The id is escaped, so no id can add fields of its own to the link.</summary>
    public static string Address(string feedbackEmail, string? userId) =>
        "mailto:" + feedbackEmail + "?subject=" + SubjectPrefix + Uri.EscapeDataString((userId ?? string.Empty).Trim('#'));
}
