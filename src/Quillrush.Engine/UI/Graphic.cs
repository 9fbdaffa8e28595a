using Microsoft.Xna.Framework;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>Base of every drawn widget: its tint and whether it takes pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;
}
