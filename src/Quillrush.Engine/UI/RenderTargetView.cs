using System.Numerics;

namespace Quillrush.Engine.UI;

/// <summary>
/// Shows an offscreen picture that a sub-scene draws into (a scrolling map): the renderer draws the part of
/// <see cref="Source"/> at <see cref="ViewOffset"/> of <see cref="ViewSize"/> into a target as large as the view
/// shows on screen, and this graphic shows it over its rectangle. Pointer hits pass through into the sub-scene.
/// </summary>
public sealed class RenderTargetView : Graphic
{
    public Scene.Scene? Source { get; set; }

    /// <summary>How much of the sub-scene the view shows, in the sub-scene's own pixels.</summary>
    public Vector2 ViewSize { get; set; } = new(540, 960);

    /// <summary>The sub-scene point at the target's top-left corner (a camera that pans the map).</summary>
    public Vector2 ViewOffset { get; set; }

    /// <summary>The renderer's target for this view, created on first draw.</summary>
    public object? DeviceTarget { get; set; }

    /// <summary>Maps a canvas point to the sub-scene's own coordinates.</summary>
    public Vector2 CanvasToSource(Vector2 canvasPoint)
    {
        var rect = Rect.LocalRect;
        var local = Rect.CanvasToLocal(canvasPoint);
        var t = new Vector2(
            rect.Width > 0 ? (local.X - rect.Min.X) / rect.Width : 0,
            rect.Height > 0 ? (local.Y - rect.Min.Y) / rect.Height : 0);
        return ViewOffset + (t * ViewSize);
    }

    public override void Draw(IDrawContext context) =>
        context.DrawRenderTarget(this, Rect.LocalRect, Rect.LocalToCanvas, Color);

    /// <summary>The sub-scene lives as long as the view is shown, so it runs its frame here.</summary>
    protected internal override void Update() => Source?.Update();

    protected internal override void LateUpdate() => Source?.EndOfFrame();
}
