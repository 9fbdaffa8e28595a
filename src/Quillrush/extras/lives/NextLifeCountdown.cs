using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.UI;

/// <summary>
/// A life panel too small for a wait under each heart: while every life is there it shows the hearts; while
/// one is spent, the number of lives left on one heart and the wait until the next life comes back.
/// </summary>
public sealed class NextLifeCountdown : Component
{
    public SceneObject? hearts;
    public SceneObject? countdown;
    public Text? livesLeftText;
    public Text? nextLifeText;

    public string NextLife => nextLifeText?.Value ?? string.Empty;

    public void Show(IReadOnlyList<Life> lives, long now)
    {
        var spent = lives.Where(l => !l.isAvailable).ToList();
        hearts?.SetActive(spent.Count == 0);
        countdown?.SetActive(spent.Count > 0);
        if (spent.Count == 0)
        {
            return;
        }

        livesLeftText?.Value = (lives.Count - spent.Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
        nextLifeText?.Value = TimeStrings.GetFormattedTimeStringForSeconds(Math.Max(0, spent.Min(l => l.ReturnUnixTimeInSeconds) - now));
    }
}
