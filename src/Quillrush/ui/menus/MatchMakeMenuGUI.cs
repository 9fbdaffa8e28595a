using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the matchmaking screen: the status line and the cancel button.</summary>
public sealed class MatchMakeMenuGUI : Component
{
    public Text? statusMessageText;

    public SceneObject? cancelButton;

    public string Message => statusMessageText?.Value ?? string.Empty;

    public void SetMessage(string message) => statusMessageText?.Value = message;
}
