using System.Numerics;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.Input;

/// <summary>One pointer (the mouse or a finger) as the handlers see it; positions are canvas pixels.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Wheel movement in canvas pixels, positive scrolls the content up (towards later items).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that received the press (the nearest down handler above the hit), if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object receiving drag events, if a drag began.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>The object that should receive the click on release; a drag taken by another object cancels it.</summary>
    internal SceneObject? ClickTarget { get; set; }

    /// <summary>The objects under the pointer, from the hit object up to its root.</summary>
    internal List<SceneObject> Hovered { get; } = [];
}
