using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>
/// The dialog in which a speech asks for a text (the hero's name): it counts the letters against the field's
/// limit, and sent empty it says that a name is needed instead of doing nothing.
/// </summary>
public sealed class SpeechDialogueSingleInputGUI : Component
{
    public TextField InputField = null!;
    public Text TitleText = null!;
    public Text SubmitButtonText = null!;
    public Text DescriptionText = null!;
    public Button SubmitButton = null!;

    /// <summary>"3 / 20" under the field, or why the name was not taken.</summary>
    public Text? HintText;

    public const string EmptyMessage = "Please write a name first.";

    private Action<string>? _callback;

    public void Init(string title, string description, string submitButton, string placeholderText, Action<string> callback)
    {
        TitleText.Value = title;
        DescriptionText.Value = description;
        SubmitButtonText.Value = submitButton;
        InputField.Placeholder = placeholderText;
        _callback = callback;
        InputField.OnValueChanged -= ShowCount;
        InputField.OnValueChanged += ShowCount;
        ShowCount(InputField.Value);
        SceneObject.SetActive(true);
        // The field takes the name at once: no click into it first.
        Context.Input?.SetFocus(InputField);
        Logger.Debug("Dialogue asks for text: " + title);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void DidClickSubmit()
    {
        var text = InputField.Value.Trim();
        if (text.Length == 0)
        {
            HintText?.Value = EmptyMessage;
            HintText?.Color = Palette.HealthRed;
            return;
        }

        var callback = _callback;
        _callback = null;
        Hide();
        Logger.Debug("Dialogue text entered");
        callback?.Invoke(text);
    }

    protected override void Start()
    {
        SubmitButton.OnClick += DidClickSubmit;
        InputField.OnSubmit += _ => DidClickSubmit();
    }

    private void ShowCount(string value)
    {
        HintText?.Value = InputField.MaxLength > 0 ? $"{value.Length} / {InputField.MaxLength}" : string.Empty;
        HintText?.Color = Palette.Muted;
    }
}
