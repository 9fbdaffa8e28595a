using Quillrush.Engine.Scene;

namespace Quillrush.UI.Menus;

/// <summary>The prize wheel's screen: the wheel and the close button.</summary>
public sealed class WheelOfFortuneMenuGUI : Component
{
    public SceneObject? closeButton;
    public WheelOfFortune? wheelOfFortune;
}
