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
    public CameraMode mode = CameraMode.Menu;

    /// <summary>Where a battle puts the camera back when it ends.</summary>
    public Vector2 pinnedLocation = Vector2.Zero;
    public Vector2 editorCam = Vector2.Zero;
    public float EditorScrollSpeed = 8f;

    /// <summary>Moves the free camera at <paramref name="direction"/> × the scroll speed per second of the last frame.</summary>
    public void PanCamera(Vector2 direction)
    {
        var frame = CommonData.mainGame?.TimeSinceLastUpdate ?? 0f;
        editorCam += direction * EditorScrollSpeed * frame;
    }

    public void MoveCameraTo(Vector2 newPos) => editorCam = newPos;

    /// <summary>A battle is shown: the camera plays (mode 0).</summary>
    public void EnterGameplay() => mode = CameraMode.Gameplay;

    /// <summary>A battle is over: the camera goes back to its pinned place and to the menus (mode 1).</summary>
    public void LeaveGameplay()
    {
        editorCam = pinnedLocation;
        mode = CameraMode.Menu;
    }
}
