/*
 * Turns pointer drags into map movement: each move reaches the camera in the view's source units,
 * while a smoothed velocity builds up and is handed over on release.
 */
using System.Numerics;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Story;

/// <summary>Lets the player drag the map around and fling it; pointer movement arrives in screen pixels.</summary>
public sealed class MapDragPan : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public CameraFollow? follow;
    public RenderTargetView? view;

    private Vector2 _velocity;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _velocity = Vector2.Zero;
        follow?.BeginDrag();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (follow == null || view == null)
        {
            return;
        }

        // Converting both end points and subtracting them cancels any constant offset in the
        // conversion, leaving pure movement.
        var delta = view.CanvasToSource(eventData.Position) - view.CanvasToSource(eventData.Position - eventData.Delta);
        follow.DragBy(delta);
        var frame = Context.Clock.UnscaledDeltaTime;
        if (frame > 0)
        {
            // Averages old and new evenly: from rest, 10 units in 0.02 s gives 250 per second, not
            // 500.
            _velocity = Vector2.Lerp(_velocity, delta / frame, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => follow?.EndDrag(_velocity);
}
