using System.Numerics;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>
/// A vertical list that scrolls by drag (with inertia after release) and by wheel. It clips its content
/// through a <see cref="RectMask"/> on its own object; <see cref="Content"/> is a child whose height is the list's.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public const float DecelerationRate = 0.135f;

    public const float WheelStep = 60f;

    private float _position;
    private float _velocity;
    private bool _dragging;

    public SceneObject? Content { get; private set; }

    /// <summary>How far the content is scrolled, 0 at the top.</summary>
    public float ScrollPosition
    {
        get => _position;
        set
        {
            _position = Math.Clamp(value, 0f, MaxScroll);
            ApplyPosition();
        }
    }

    public float Velocity => _velocity;

    public float ContentHeight => Content?.Rect.Size.Y ?? 0f;

    public float MaxScroll => Math.Max(0f, ContentHeight - Rect.LocalRect.Height);

    /// <summary>Makes the content object (anchored to the top, full width) and the clipping mask.</summary>
    public SceneObject CreateContent(float height)
    {
        if (SceneObject.GetComponent<RectMask>() == null)
        {
            SceneObject.AddComponent<RectMask>();
        }

        Content ??= new SceneObject("Content", SceneObject);
        Content.Rect.AnchorMin = Vector2.Zero;
        Content.Rect.AnchorMax = new Vector2(1f, 0f);
        Content.Rect.Pivot = Vector2.Zero;
        SetContentHeight(height);
        return Content;
    }

    public void SetContentHeight(float height)
    {
        if (Content == null)
        {
            return;
        }

        Content.Rect.OffsetMin = new Vector2(0f, -_position);
        Content.Rect.OffsetMax = new Vector2(0f, height - _position);
        ScrollPosition = _position;
    }

    public void OnPointerDown(PointerEventData eventData) => _velocity = 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var delta = DeltaInLocal(eventData.Delta);
        ScrollPosition -= delta;
        var dt = Context.Clock.UnscaledDeltaTime;
        if (dt > 0)
        {
            // Smoothed so one uneven frame does not fling the list.
            _velocity = (_velocity * 0.5f) + (-delta / dt * 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        _velocity = 0f;
        ScrollPosition += eventData.ScrollDelta * WheelStep;
    }

    protected internal override void Update()
    {
        if (_dragging || _velocity == 0f)
        {
            return;
        }

        var dt = Context.Clock.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (Math.Abs(_velocity) < 1f)
        {
            _velocity = 0f;
        }

        var before = _position;
        ScrollPosition += _velocity * dt;
        if (_position == before)
        {
            _velocity = 0f;
        }
    }

    private float DeltaInLocal(Vector2 canvasDelta)
    {
        var origin = Rect.CanvasToLocal(Vector2.Zero);
        return (Rect.CanvasToLocal(canvasDelta) - origin).Y;
    }

    private void ApplyPosition()
    {
        if (Content == null)
        {
            return;
        }

        var height = Content.Rect.Size.Y;
        Content.Rect.OffsetMin = new Vector2(Content.Rect.OffsetMin.X, -_position);
        Content.Rect.OffsetMax = new Vector2(Content.Rect.OffsetMax.X, height - _position);
    }
}
