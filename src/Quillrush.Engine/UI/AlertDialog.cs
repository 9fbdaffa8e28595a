/*
 * Show builds a full-size root object, adds this component and hands over to Build, which lays out
 * backdrop, panel, texts and buttons from top to bottom. Each button's OnClick leads to Close with
 * its index, and code can call Close directly for the same result. Close takes effect once: it
 * destroys the root, then runs the completion. Until then Update keeps a root-level dialog last
 * among the scene's roots and drives the panel's scale from the time stored in Build.
 */
using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Engine.UI;

/// <summary>
/// The modal alert: a dimmed backdrop that swallows every press, a panel with a title, a message and one or
/// two buttons. Pressing a button closes it and reports the button's index (0 = first). It pops in with an
/// ease-out-back scale.
/// </summary>
public sealed class AlertDialog : Component
{
    public const float PopSeconds = 0.2f;
    private const float PanelWidth = 440f;
    private const float Padding = 28f;
    private const float ButtonHeight = 56f;

    private static readonly Color Backdrop = new(10, 11, 24, 170);

    private Action<int>? _completion;
    private SceneObject _panel = null!;
    private float _opened;
    private bool _closed;

    public string Title { get; private set; } = string.Empty;

    public string Message { get; private set; } = string.Empty;

    public IReadOnlyList<Button> Buttons { get; private set; } = [];

    /// <summary>Opens an alert on top of everything in the scene, in the colours of its context's theme.</summary>
    public static AlertDialog Show(Scene.Scene scene, string title, string message, IReadOnlyList<string> buttonLabels, Action<int>? completion = null)
    {
        // Checked before any object is created, so a rejected call leaves nothing behind in the
        // scene.
        if (buttonLabels.Count is < 1 or > 2)
        {
            throw new ArgumentException("an alert has one or two buttons", nameof(buttonLabels));
        }

        var root = new SceneObject("AlertDialog", scene);
        root.Rect.Stretch();
        var dialog = root.AddComponent<AlertDialog>();
        // Build must follow at once, because Update uses the panel and the opening time that only
        // Build sets.
        dialog.Build(title, message, buttonLabels, completion);
        return dialog;
    }

    /// <summary>Closes as if the button at <paramref name="index"/> was pressed.</summary>
    public void Close(int index)
    {
        if (_closed)
        {
            return;
        }

        // Set before the completion runs, so a completion that calls Close again returns early and
        // the result is reported once.
        _closed = true;
        SceneObject.Destroy(SceneObject);
        try
        {
            // An exception here is logged and goes no further, so the Button.Click that led here
            // still raises ButtonEvents.Clicked.
            _completion?.Invoke(index);
        }
        catch (Exception e)
        {
            Logger.Error($"Alert '{Title}' completion failed: {e.Message}");
        }
    }

    protected internal override void Update()
    {
        // Screens spawned after the alert must not cover it.
        var roots = SceneObject.Scene.RootObjects;
        if (SceneObject.Parent == null && roots[^1] != SceneObject)
        {
            SceneObject.SetAsLastSibling();
        }

        // Stays at 1 once PopSeconds have passed, which holds the panel at full scale.
        var t = Math.Clamp((Context.Clock.RealtimeNow - _opened) / PopSeconds, 0f, 1f);
        _panel.Rect.LocalScale = new Vector2(0.6f + (0.4f * EaseOutBack(t)));
    }

    /// <summary>
    /// Runs from 0 at t = 0 to 1 at t = 1 but overshoots between: t = 0.5 gives about 1.088, so the
    /// panel's scale is about 1.035 before it settles at 1.
    /// </summary>
    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        return 1f + (c3 * MathF.Pow(t - 1f, 3)) + (c1 * MathF.Pow(t - 1f, 2));
    }

    private void Build(string title, string message, IReadOnlyList<string> labels, Action<int>? completion)
    {
        Title = title;
        Message = message;
        _completion = completion;
        _opened = Context.Clock.RealtimeNow;

        var theme = Context.Theme;
        var backdrop = SceneObject.AddComponent<Image>();
        backdrop.Color = Backdrop;

        _panel = new SceneObject("Panel", SceneObject);
        Image.AddRounded(_panel, 16, theme.Panel);

        var inner = PanelWidth - (2 * Padding);
        var titleText = Text.Create(_panel, "Title", title, Fonts.Title, 28, theme.Title);
        titleText.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, Padding), new Vector2(inner, 40), new Vector2(0.5f, 0f));
        titleText.AutoShrink = true;

        var messageText = Text.Create(_panel, "Message", message, Fonts.Body, 21, theme.Text);
        messageText.Wrap = true;
        // The height of 1000 is only room for measuring the wrapped text; the measured height, at
        // least 24, replaces it below and positions the buttons.
        messageText.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, Padding + 52), new Vector2(inner, 1000), new Vector2(0.5f, 0f));
        var messageHeight = Math.Max(messageText.Layout().Size.Y, 24f);
        messageText.Rect.Size = new Vector2(inner, messageHeight);

        var buttonsTop = Padding + 52 + messageHeight + 24;
        // Two buttons share the inner width less a gap of 16: (384 - 16) / 2 = 184 each, so the
        // second spans 228 to 412 and leaves the same padding on the right.
        var buttonWidth = labels.Count == 1 ? inner : (inner - 16) / 2;
        var buttons = new List<Button>();
        for (var i = 0; i < labels.Count; i++)
        {
            // A copy per pass, since the lambda would otherwise capture the shared loop variable
            // and report its final value.
            var index = i;
            var holder = new SceneObject($"Button{i}", _panel);
            holder.Rect.Place(new Vector2(0f, 0f), new Vector2(Padding + (i * (buttonWidth + 16)), buttonsTop), new Vector2(buttonWidth, ButtonHeight), Vector2.Zero);
            Image.AddRounded(holder, 14, i == 0 ? theme.Primary : theme.Secondary);
            var button = holder.AddComponent<Button>();
            button.OnClick += () => Close(index);
            var label = Text.Create(holder, "Label", labels[i], Fonts.BodyBold, 22, i == 0 ? theme.PrimaryText : theme.SecondaryText);
            label.Rect.Stretch(8, 0, 8, 0);
            label.AutoShrink = true;
            buttons.Add(button);
        }

        Buttons = buttons;
        // With the minimum message height of 24 the buttons start at 128 and the panel is 128 + 56
        // + 28 = 212 high.
        var height = buttonsTop + ButtonHeight + Padding;
        _panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, height));
        // Matches the scale Update gives at t = 0, so the panel does not show at full size before
        // its first update.
        _panel.Rect.LocalScale = new Vector2(0.6f);
    }
}
