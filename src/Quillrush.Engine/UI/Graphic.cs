using Microsoft.Xna.Framework;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>
/// Base of every drawn widget: a tint, whether pointers can hit it, and how it draws itself.
/// Widgets keep their state and layout headless; only <see cref="Draw"/> needs a device behind the context.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer input can land on this graphic (and so on its object and ancestors).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Hit test in canvas space; widgets with holes or odd shapes override it.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 canvasPoint) => Rect.ContainsCanvasPoint(canvasPoint);

    public abstract void Draw(IDrawContext context);
}
