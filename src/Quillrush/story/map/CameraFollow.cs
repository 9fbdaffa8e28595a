using System.Numerics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI;

namespace Quillrush.Story;

/// <summary>
/// The map camera: keeps the target marker in the middle of the view, never showing past the map's edges.
/// While the player drags the map it looks where the main camera's free position is instead.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>How quickly a flung map slows down (fraction of speed kept per second).</summary>
    public const float FlingKeptPerSecond = 0.02f;

    public SceneObject? target;
    public SceneObject? mapsTransform;
    public List<Image> mapSprites = [];
    public RenderTargetView? view;
    public float leftBound;
    public float rightBound;
    public float bottomBound;
    public float topBound;

    private Vector2 _fling;

    /// <summary>The point of the map at the middle of the view.</summary>
    public Vector2 Focus { get; private set; }

    public void ComputeBounds()
    {
        if (view == null)
        {
            return;
        }

        var origin = mapsTransform?.Rect.CanvasBounds().Min ?? Vector2.Zero;
        var min = origin;
        var max = origin;
        foreach (var sprite in mapSprites)
        {
            var bounds = sprite.Rect.CanvasBounds();
            min = Vector2.Min(min, bounds.Min);
            max = Vector2.Max(max, bounds.Max);
        }

        var h = view.ViewSize.Y / 2;
        var w = view.ViewSize.X / 2;
        leftBound = min.X + w;
        rightBound = max.X - w;
        bottomBound = min.Y + h;
        topBound = max.Y - h;
    }

    /// <summary>The player grabbed the map: from now on the view follows the free camera.</summary>
    public void BeginDrag()
    {
        _fling = Vector2.Zero;
        if (CommonData.mainCamera is { } camera)
        {
            camera.mode = CameraMode.Dragging;
            camera.MoveCameraTo(Focus);
        }
    }

    public void DragBy(Vector2 mapDelta)
    {
        if (CommonData.mainCamera is { } camera)
        {
            camera.MoveCameraTo(Clamp(camera.editorCam - mapDelta));
        }
    }

    /// <summary>Released with a speed in map pixels per second: the map glides on and slows down.</summary>
    public void EndDrag(Vector2 velocity) => _fling = -velocity;

    /// <summary>Back to following the marker (it is about to travel).</summary>
    public void FollowTarget()
    {
        _fling = Vector2.Zero;
        if (CommonData.mainCamera is { mode: CameraMode.Dragging } camera)
        {
            camera.mode = CameraMode.Menu;
        }
    }

    protected override void Start() => ComputeBounds();

    protected override void LateUpdate()
    {
        if (view == null)
        {
            return;
        }

        var camera = CommonData.mainCamera;
        if (camera is { mode: CameraMode.Dragging })
        {
            if (_fling.LengthSquared() > 1f)
            {
                camera.PanCamera(_fling / camera.EditorScrollSpeed);
                camera.MoveCameraTo(Clamp(camera.editorCam));
                _fling *= MathF.Pow(FlingKeptPerSecond, CommonData.mainGame?.TimeSinceLastUpdate ?? 0f);
            }

            Focus = Clamp(camera.editorCam);
        }
        else if (target != null)
        {
            Focus = Clamp(target.Rect.CanvasBounds().Center);
        }

        view.ViewOffset = Focus - (view.ViewSize / 2);
    }

    private Vector2 Clamp(Vector2 point) => new(ClampAxis(point.X, leftBound, rightBound), ClampAxis(point.Y, bottomBound, topBound));

    /// <summary>A map narrower than the view stays centred.</summary>
    private static float ClampAxis(float value, float low, float high) => low <= high ? Math.Clamp(value, low, high) : (low + high) / 2;
}
