using System.Numerics;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Tests.Engine;

/// <summary>The engine keeps the running scene, clock and input in statics: these tests run alone.</summary>
/// <summary>A headless host with input attached, and builders for boxes laid out in canvas pixels.</summary>
internal sealed class UiHarness
{
    public UiHarness()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public InputSystem Input => Host.Input;

    public Scene Scene => Host.Scene;

    /// <summary>An object with an Image covering the canvas rectangle (x, y, w, h), under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Box(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var node = parent == null ? new SceneObject(name, Scene) : new SceneObject(name, parent);
        var origin = parent == null ? Vector2.Zero : parent.Rect.CanvasBounds().Min;
        node.Rect.AnchorMin = Vector2.Zero;
        node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Pivot = Vector2.Zero;
        node.Rect.OffsetMin = new Vector2(x, y) - origin;
        node.Rect.OffsetMax = new Vector2(x + width, y + height) - origin;
        node.AddComponent<Image>();
        return node;
    }

    public void Click(Vector2 point)
    {
        Input.PointerDown(point);
        Host.RunFrame();
        Input.PointerUp(point);
        Host.RunFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in small steps to <paramref name="to"/> (one frame each), releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.PointerDown(from);
        for (var i = 1; i <= steps; i++)
        {
            Host.RunFrame();
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        }

        Input.PointerUp(to);
        Host.RunFrame();
    }
}

/// <summary>Records which pointer events reached an object.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler
{
    public static List<string> Log { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"down {Name}");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"up {Name}");

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"click {Name}");

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"enter {Name}");

    public void OnPointerExit(PointerEventData eventData) => Log.Add($"exit {Name}");

    public void OnDrag(PointerEventData eventData) => Log.Add($"drag {Name}");
}
