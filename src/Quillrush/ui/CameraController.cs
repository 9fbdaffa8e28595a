using System.Numerics;
using Quillrush.Engine.Scene;

namespace Quillrush.UI;

public enum CameraMode
{
    Gameplay = 0,
    Menu = 1,
    Editor = 2,
    Dragging = 3,
}

/// <summary>
/// The main camera: spawned screens become its children, so it is the parent of every screen. It also holds
/// the free camera position the player drags the story map to.
/// </summary>
public sealed class CameraController : Component
{
    public const float ViewAngle = -40f;
    public const float ViewDistance = 10f;
    public const float CameraZoom = 0.05f;
    public const float CameraFocusHeight = 0.5f;

    public CameraMode mode = CameraMode.Menu;
    public Vector2 pinnedLocation;
    public Vector2 editorCam = Vector2.Zero;
    public float EditorScrollSpeed = 8f;

    /// <summary>Moves the free camera at <paramref name="direction"/> × the scroll speed per second of the last frame.</summary>
    public void PanCamera(Vector2 direction)
    {
        var frame = CommonData.mainGame?.TimeSinceLastUpdate ?? 0f;
        editorCam += direction * EditorScrollSpeed * frame;
    }

    public void MoveCameraTo(Vector2 newPos) => editorCam = newPos;
}
