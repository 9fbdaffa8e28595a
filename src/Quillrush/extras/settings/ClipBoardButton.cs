using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;

namespace Quillrush.UI.Menus;

/// <summary>A button that copies the text of the label on its own object to the clipboard.</summary>
public sealed class ClipBoardButton : Component
{
    public const string CopiedTitle = "Copied";
    public const string NotCopiedTitle = "Not Copied";
    public const string NoClipboardDetail = "No clipboard here: install xclip or xsel to copy, or note the id down.";

    public IClipboard clipboard = SystemClipboard.Instance;

    private Text? _textToCopy;
    private Button? _button;

    public static string CopiedDetail(string text) => "Copied \"" + text + "\" to your clip board";

    public void Copy()
    {
        var text = _textToCopy?.Value ?? string.Empty;
        var bar = CommonData.mainGame?.topMessageBar;
        if (clipboard.SetText(text))
        {
            Logger.Debug("Copied to the clipboard: " + text);
            bar?.DisplayMessage(CopiedTitle, CopiedDetail(text));
        }
        else
        {
            bar?.DisplayMessage(NotCopiedTitle, NoClipboardDetail);
        }
    }

    /// <summary>At start, when the screen has made the label (on this object or inside it).</summary>
    protected override void Start()
    {
        _textToCopy = GetComponent<Text>() ?? SceneObject.GetComponentInChildren<Text>();
        _button = GetComponent<Button>();
        _button?.OnClick += Copy;
    }
}
