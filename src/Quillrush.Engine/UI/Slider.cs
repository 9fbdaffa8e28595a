/*
 * Presses and drags both go through SetFromPointer, which turns the canvas point into a fraction
 * of the slider's width and assigns Value. The Value setter is the one place that limits, rounds
 * and stores the number, then calls Refresh to move Fill and Handle and raises OnValueChanged.
 */
using System.Numerics;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>A horizontal slider: press or drag along its rectangle to set a value; the fill and handle follow.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public event Action<float>? OnValueChanged;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the left edge to the value.</summary>
    public SceneObject? Fill { get; set; }

    /// <summary>Kept centred on the value.</summary>
    public SceneObject? Handle { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws when MinValue is greater than MaxValue, so set the bounds in an
            // order that keeps them valid before assigning Value.
            var clamped = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers)
            {
                clamped = MathF.Round(clamped, MidpointRounding.AwayFromZero);
            }

            // An unchanged result raises no event, so dragging within one whole-number step stays
            // silent.
            if (clamped == _value)
            {
                return;
            }

            _value = clamped;
            // Runs before the event, so handlers see the new value and the moved widgets.
            Refresh();
            OnValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>
    /// An empty range gives 0 instead of dividing by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <summary>
    /// Positions Fill and Handle even if Value was never changed; assigning them or the bounds does
    /// not refresh by itself.
    /// </summary>
    protected internal override void Start() => Refresh();

    private void SetFromPointer(Vector2 canvasPoint)
    {
        // Blocks pointer input only; code can still set Value.
        if (!Interactable)
        {
            return;
        }

        var rect = Rect.LocalRect;
        var local = Rect.CanvasToLocal(canvasPoint);
        // For a width of 200 starting at -100, local X 50 gives 0.75; in a range of 0 to 10 that
        // is 7.5, or 8 with WholeNumbers.
        var t = rect.Width > 0 ? Math.Clamp((local.X - rect.Min.X) / rect.Width, 0f, 1f) : 0f;
        Value = MinValue + (t * (MaxValue - MinValue));
    }

    private void Refresh()
    {
        var t = NormalizedValue;
        if (Fill != null)
        {
            Fill.Rect.AnchorMin = Vector2.Zero;
            Fill.Rect.AnchorMax = new Vector2(t, 1f);
            Fill.Rect.OffsetMin = Vector2.Zero;
            Fill.Rect.OffsetMax = Vector2.Zero;
        }

        if (Handle != null)
        {
            // Place needs a size, so the handle's current one is passed back and only its position
            // follows the value.
            var size = Handle.Rect.Size;
            Handle.Rect.Place(new Vector2(t, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        }
    }
}
