namespace Quillrush.Extras;

/// <summary>The feedback mail link: the address from the settings and a subject naming the player.</summary>
public static class FeedbackMail
{
    public const string SubjectPrefix = "Quillrush%20Feedback%20-%20";

    /// <summary>The id is escaped, so no id can add fields of its own to the link.</summary>
    public static string Address(string feedbackEmail, string? userId) =>
        "mailto:" + feedbackEmail + "?subject=" + SubjectPrefix + Uri.EscapeDataString((userId ?? string.Empty).Trim('#'));
}
