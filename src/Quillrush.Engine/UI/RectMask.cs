using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>Clips drawing and pointer hits of the object's descendants to its rectangle (scroll list viewports).</summary>
public sealed class RectMask : Component
{
}
