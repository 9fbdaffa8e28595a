using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>
/// A one-line text entry: a press focuses it (the input system gives the focus to the pressed field), typed characters go in at the end up to <see cref="MaxLength"/>,
/// Backspace removes, Enter submits. A blinking caret sits after the text while focused.
/// </summary>
public sealed class TextField : Graphic, ITextInputHandler
{
    private const float CaretWidth = 2f;
    private const float BlinkSeconds = 0.53f;

    private string _value = string.Empty;
    private Text? _label;
    private float _blinkStarted;

    public TextField()
    {
        Color = new Microsoft.Xna.Framework.Color(43, 45, 66);
    }

    public event Action<string>? OnValueChanged;

    public event Action<string>? OnSubmit;

    /// <summary>0 means no limit.</summary>
    public int MaxLength { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    public Microsoft.Xna.Framework.Color TextColor { get; set; } = new(43, 45, 66);

    public Microsoft.Xna.Framework.Color PlaceholderColor { get; set; } = new(122, 127, 140);

    /// <summary>The label that shows the value; a child Text is made on first use if none is set.</summary>
    public Text Label
    {
        get => _label ??= CreateLabel();
        set => _label = value;
    }

    public string Value
    {
        get => _value;
        set
        {
            var limited = Limit(value ?? string.Empty);
            if (limited == _value)
            {
                return;
            }

            _value = limited;
            RefreshLabel();
            OnValueChanged?.Invoke(_value);
        }
    }

    public bool CaretVisible =>
        IsFocused && ((int)((Context.Clock.RealtimeNow - _blinkStarted) / BlinkSeconds) % 2 == 0);

    public void OnTextInput(char character)
    {
        if (character == '\b')
        {
            if (_value.Length > 0)
            {
                Value = _value[..^1];
            }
        }
        else if (character is '\r' or '\n')
        {
            OnSubmit?.Invoke(_value);
        }
        else if (!char.IsControl(character))
        {
            Value = _value + character;
        }

        _blinkStarted = Context.Clock.RealtimeNow;
    }

    public void OnKeyDown(Keys key)
    {
        // Enter and Backspace also arrive as characters through text input; nothing else edits the field.
    }

    public void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        _blinkStarted = Context.Clock.RealtimeNow;
    }

    public override void Draw(IDrawContext context)
    {
        if (!CaretVisible)
        {
            return;
        }

        // The caret follows the end of the text; the label draws above it as a child.
        var label = Label;
        var layout = label.Layout();
        var rect = label.Rect.LocalRect;
        var x = _value.Length == 0 ? CaretX(rect, label) : layout.Lines[0].Position.X + layout.Lines[0].Width;
        var height = layout.LineHeight;
        var top = rect.Center.Y - (height / 2);
        context.DrawQuad(
            null,
            new RectF(new Vector2(x + 1, top), new Vector2(x + 1 + CaretWidth, top + height)),
            new RectF(Vector2.Zero, Vector2.One),
            label.Rect.LocalToCanvas,
            Color);
    }

    protected internal override void Start() => RefreshLabel();

    private static float CaretX(RectF rect, Text label) => label.Alignment switch
    {
        HorizontalAlignment.Left => rect.Min.X,
        HorizontalAlignment.Right => rect.Max.X,
        _ => rect.Center.X,
    };

    private string Limit(string value) => MaxLength > 0 && value.Length > MaxLength ? value[..MaxLength] : value;

    private Text CreateLabel()
    {
        var holder = new SceneObject("Text", SceneObject);
        holder.Rect.Stretch(12, 0, 12, 0);
        var label = holder.AddComponent<Text>();
        label.Alignment = HorizontalAlignment.Left;
        label.AutoShrink = false;
        return label;
    }

    private void RefreshLabel()
    {
        var label = Label;
        var empty = _value.Length == 0;
        label.Value = empty ? Placeholder : _value;
        label.Color = empty ? PlaceholderColor : TextColor;
    }
}
