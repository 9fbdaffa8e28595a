using Quillrush.Engine.Scene;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the welcome screen shown after loading: a title and a play button.</summary>
public sealed class WelcomeGUI : Component
{
    public SceneObject? PlayButton { get; set; }

    public int Presses { get; private set; }

    public void ShowPressed() => Presses++;
}
