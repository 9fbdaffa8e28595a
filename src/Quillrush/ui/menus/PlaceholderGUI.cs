using Quillrush.Engine.Scene;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the placeholder screen: a title, a line of detail and a close button.</summary>
public sealed class PlaceholderGUI : Component
{
    public SceneObject? CloseButton { get; set; }

    public string Title { get; private set; } = string.Empty;

    public string Detail { get; private set; } = string.Empty;

    public void SetTexts(string title, string detail)
    {
        Title = title;
        Detail = detail;
    }
}
