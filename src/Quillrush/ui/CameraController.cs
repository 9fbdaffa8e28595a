using Quillrush.Engine.Scene;

namespace Quillrush.UI;

/// <summary>The main camera: spawned screens become its children, so it is the parent of every screen.</summary>
public sealed class CameraController : Component
{
}
