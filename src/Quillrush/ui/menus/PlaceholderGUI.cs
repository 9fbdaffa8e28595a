using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the placeholder screen: a title, a line of detail and a close button.</summary>
public sealed class PlaceholderGUI : Component
{
    public Text? TitleText;
    public Text? DetailText;

    public SceneObject? CloseButton { get; set; }

    public string Title => TitleText?.Value ?? string.Empty;

    public string Detail => DetailText?.Value ?? string.Empty;

    public void SetTexts(string title, string detail)
    {
        if (TitleText != null)
        {
            TitleText.Value = title;
        }

        if (DetailText != null)
        {
            DetailText.Value = detail;
        }
    }
}
