using System.Globalization;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>
/// A value out of a maximum shown as a filled image, with the numbers beside it when a label is given
/// (health is never shown by colour alone). The fill glides to a new value rather than jumping.
/// </summary>
public sealed class StatusBar : Component
{
    private float _value;
    private float _maxValue = 1f;
    private float _shown = -1f;

    public Image? FillImage { get; set; }

    /// <summary>Shows "value/max".</summary>
    public Text? Label { get; set; }

    /// <summary>Fraction of the bar the fill travels per second; 0 jumps at once.</summary>
    public float GlideSpeed { get; set; } = 1.5f;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, _maxValue);
            RefreshLabel();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = Math.Max(0f, value);
            _value = Math.Min(_value, _maxValue);
            RefreshLabel();
        }
    }

    public float Fraction => _maxValue > 0 ? _value / _maxValue : 0f;

    /// <summary>The fill fraction on screen right now.</summary>
    public float ShownFraction => _shown < 0 ? Fraction : _shown;

    /// <summary>Skips the glide (a fresh screen starts with full bars).</summary>
    public void Snap()
    {
        _shown = Fraction;
        Apply();
    }

    protected internal override void Start() => Snap();

    protected internal override void Update()
    {
        var goal = Fraction;
        if (_shown < 0 || GlideSpeed <= 0)
        {
            _shown = goal;
        }
        else
        {
            var step = GlideSpeed * Context.Clock.DeltaTime;
            _shown = Math.Abs(goal - _shown) <= step ? goal : _shown + (Math.Sign(goal - _shown) * step);
        }

        Apply();
    }

    private void Apply()
    {
        if (FillImage != null)
        {
            if (FillImage.Fill == FillMethod.None)
            {
                FillImage.Fill = FillMethod.Horizontal;
            }

            FillImage.FillAmount = ShownFraction;
        }
    }

    private void RefreshLabel()
    {
        if (Label != null)
        {
            Label.Value = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(_value)}/{MathF.Round(_maxValue)}");
        }
    }
}
