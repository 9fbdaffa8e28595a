/*
 * Reads and writes one text label, and copes with an unwired one: reading then gives an empty
 * string, writing does nothing.
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the "SingleLabelMenu" screen: one centred label.</summary>
public sealed class SingleLabelGUI : Component
{
    public Text? LabelText;

    public string Label => LabelText?.Value ?? string.Empty;

    public void SetLabel(string text)
    {
        if (LabelText != null)
        {
            LabelText.Value = text;
        }
    }
}
