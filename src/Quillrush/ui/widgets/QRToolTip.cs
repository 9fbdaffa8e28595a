using System.Collections;
using System.Numerics;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>A speech-bubble tip shown under a widget; it goes by itself after a few seconds or on the next tip.</summary>
public sealed class QRToolTip : Component
{
    public const float ShowSeconds = 4f;
    private const float Gap = 10f;
    private const float SidePadding = 16f;
    private const float BubblePadding = 12f;
    private const float SlotPadding = 4f;

    public Text? label;
    public SceneObject? bubble;

    private Routine? _hide;
    private float? _bubbleWidth;

    public string Text => label?.Value ?? string.Empty;

    public bool IsShown => bubble?.ActiveInHierarchy == true;

    /// <summary>
    /// Shows the text under <paramref name="anchor"/>, or over it when <paramref name="above"/> (where the
    /// controls below must stay free), kept inside the screen.
    /// </summary>
    public void Show(string text, SceneObject anchor, bool above = false)
    {
        if (bubble == null || label == null)
        {
            return;
        }

        label.Value = text;
        label.AutoShrink = false;
        label.Rect.Stretch(SidePadding, BubblePadding, SidePadding, BubblePadding);
        var height = Math.Max(label.Layout().Size.Y + 28, 56);
        var width = _bubbleWidth ??= bubble.Rect.Size.X;
        var anchorBounds = anchor.Rect.CanvasBounds();
        var parent = bubble.Parent!.Rect;
        var below = parent.CanvasToLocal(new Vector2(anchorBounds.Center.X, anchorBounds.Max.Y + Gap));
        var parentRect = parent.LocalRect;
        var x = Math.Clamp(below.X - parentRect.Min.X, (width / 2) + 8, parentRect.Width - (width / 2) - 8);
        var under = below.Y - parentRect.Min.Y;
        var over = parent.CanvasToLocal(new Vector2(0, anchorBounds.Min.Y - Gap)).Y - parentRect.Min.Y - height;
        var y = (above && over >= 8) || under + height > parentRect.Height - 8 ? over : under;

        bubble.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), new Vector2(0.5f, 0f));
        Pop();
    }

    /// <summary>
    /// Shows the text on one line filling <paramref name="slot"/>, for screens whose free space is a strip
    /// between controls, where a bubble under the widget would cover the controls below.
    /// </summary>
    public void ShowIn(string text, SceneObject slot)
    {
        if (bubble == null || label == null)
        {
            return;
        }

        label.Value = text;
        label.AutoShrink = true;
        label.Rect.Stretch(SidePadding, SlotPadding, SidePadding, SlotPadding);
        var bounds = slot.Rect.CanvasBounds();
        var parent = bubble.Parent!.Rect;
        var min = parent.CanvasToLocal(bounds.Min) - parent.LocalRect.Min;
        var max = parent.CanvasToLocal(bounds.Max) - parent.LocalRect.Min;
        bubble.Rect.Place(Vector2.Zero, min, max - min, Vector2.Zero);
        Pop();
    }

    private void Pop()
    {
        bubble!.SetActive(true);
        bubble.PopIn();
        StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
    }

    public void Hide()
    {
        StopRoutine(_hide);
        bubble?.SetActive(false);
    }

    /// <summary>Hiding the screen stops the timer that would take the tip away, so the tip goes with it.</summary>
    protected override void OnDisable() => bubble?.SetActive(false);

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        bubble?.SetActive(false);
    }
}
