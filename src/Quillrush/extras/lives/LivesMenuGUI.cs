using Quillrush.Engine.Scene;

namespace Quillrush.UI;

/// <summary>The lives screen's parts the state answers: its close button and its life panel.</summary>
public sealed class LivesMenuGUI : Component
{
    public SceneObject? closeButton;
    public LifePanel? panel;
}
