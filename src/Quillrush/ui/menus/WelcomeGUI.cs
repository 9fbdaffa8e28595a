using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the welcome screen shown after loading: a title, a status line and a play button.</summary>
public sealed class WelcomeGUI : Component
{
    public Text? StatusText;

    public SceneObject? PlayButton { get; set; }

    public int Presses { get; private set; }

    public string Status => StatusText?.Value ?? string.Empty;

    public void ShowPressed()
    {
        Presses++;
        if (StatusText != null)
        {
            StatusText.Value = Presses == 1 ? "Ready for battle!" : $"Ready for battle! ×{Presses}";
            StatusText.Color = UiColors.Gold;
            StatusText.SceneObject.PopIn();
        }
    }
}
