using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Engine.Input;

/// <summary>
/// Tab and Shift+Tab move a visible focus between the buttons a pointer could press now (shown, enabled, and not
/// covered at their centre: a dialog's buttons, not the screen's under it), in reading order; Enter or Space press the
/// focused one. The pointer takes over again at its first press.
/// </summary>
public sealed class KeyboardFocus(Scene.Scene scene)
{
    private const float SameRow = 12f;

    private FocusRing? _ring;

    public Button? Focused { get; private set; }

    /// <summary>The buttons that can be pressed now, top to bottom and left to right.</summary>
    public IReadOnlyList<Button> Reachable()
    {
        var byTop = scene.FindAll<Button>()
            .Where(b => b.Interactable && b.IsActiveAndEnabled && IsUncovered(b))
            .Select(b => (Button: b, Bounds: b.Rect.CanvasBounds()))
            .OrderBy(b => b.Bounds.Min.Y)
            .ToList();

        // Buttons whose tops lie within a few pixels of a row's first make one row, read left to right.
        var ordered = new List<Button>(byTop.Count);
        for (var start = 0; start < byTop.Count;)
        {
            var end = start;
            while (end < byTop.Count && byTop[end].Bounds.Min.Y - byTop[start].Bounds.Min.Y <= SameRow)
            {
                end++;
            }

            ordered.AddRange(byTop.GetRange(start, end - start).OrderBy(b => b.Bounds.Min.X).Select(b => b.Button));
            start = end;
        }

        return ordered;
    }

    /// <summary>Moves the focus to the next (or previous) reachable button; false when there is none.</summary>
    public bool Move(bool backwards)
    {
        var buttons = Reachable();
        if (buttons.Count == 0)
        {
            Clear();
            return false;
        }

        var at = Focused == null ? -1 : IndexOf(buttons, Focused);
        var next = at < 0 ? (backwards ? buttons.Count - 1 : 0) : (at + (backwards ? buttons.Count - 1 : 1)) % buttons.Count;
        Show(buttons[next]);
        return true;
    }

    /// <summary>Presses the focused button if it can still be pressed; false otherwise (the key then does what it always does).</summary>
    public bool Press()
    {
        if (Focused is not { } button || IndexOf(Reachable(), button) < 0)
        {
            Clear();
            return false;
        }

        button.Click();
        return true;
    }

    public void Clear()
    {
        Focused = null;
        _ring?.Target = null;
    }

    private static int IndexOf(IReadOnlyList<Button> buttons, Button button)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (ReferenceEquals(buttons[i], button))
            {
                return i;
            }
        }

        return -1;
    }

    private bool IsUncovered(Button button)
    {
        var hit = Raycaster.TopMost(scene, button.Rect.CanvasBounds().Center)?.SceneObject;
        for (var node = hit; node != null; node = node.Parent)
        {
            if (node == button.SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    private void Show(Button button)
    {
        Focused = button;
        Core.Logger.Debug("Keyboard focus: " + button.SceneObject.Name);
        if (_ring is not { SceneObject.IsDestroyed: false })
        {
            var holder = new SceneObject("KeyboardFocusRing", scene);
            holder.Rect.Stretch();
            _ring = holder.AddComponent<FocusRing>();
        }

        // Last among the roots, so it draws over whatever screen opened since.
        _ring.SceneObject.SetAsLastSibling();
        _ring.Target = button.SceneObject;
    }
}
