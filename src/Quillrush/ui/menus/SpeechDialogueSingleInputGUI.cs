using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>The dialog in which a speech asks for a text (the hero's name); it cannot be sent empty.</summary>
public sealed class SpeechDialogueSingleInputGUI : Component
{
    public TextField InputField = null!;
    public Text TitleText = null!;
    public Text SubmitButtonText = null!;
    public Text DescriptionText = null!;
    public Button SubmitButton = null!;

    private Action<string>? _callback;

    public void Init(string title, string description, string submitButton, string placeholderText, Action<string> callback)
    {
        TitleText.Value = title;
        DescriptionText.Value = description;
        SubmitButtonText.Value = submitButton;
        InputField.Placeholder = placeholderText;
        _callback = callback;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void DidClickSubmit()
    {
        var text = InputField.Value.Trim();
        if (text.Length == 0)
        {
            return;
        }

        var callback = _callback;
        _callback = null;
        Hide();
        callback?.Invoke(text);
    }

    protected override void Start()
    {
        SubmitButton.OnClick += DidClickSubmit;
        InputField.OnSubmit += _ => DidClickSubmit();
    }
}
