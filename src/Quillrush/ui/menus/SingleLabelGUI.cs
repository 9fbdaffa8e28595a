using Quillrush.Engine.Scene;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the "SingleLabelMenu" screen: one centred label.</summary>
public sealed class SingleLabelGUI : Component
{
    public string Label { get; private set; } = string.Empty;

    public void SetLabel(string text) => Label = text;
}
