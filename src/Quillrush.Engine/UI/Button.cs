using System.Numerics;
using Quillrush.Engine.Audio;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Engine.UI;

/// <summary>
/// A pressable widget: shrinks to 96 % while held and springs back, greys out when not interactable,
/// and on click plays its sound hook, raises <see cref="OnClick"/>, then the game's <see cref="ButtonEvents.Clicked"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float PressedScale = 0.96f;

    private static readonly Color DisabledTint = new(150, 150, 160, 255);

    private bool _interactable = true;
    private bool _pressed;
    private float _scale = 1f;
    private float _velocity;
    private Color? _normalColor;

    public event Action? OnClick;

    /// <summary>This button's own click sound, if it has one.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>The graphic that shows the disabled tint; the first Graphic on the object by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _pressed = false;
            }

            ApplyTint();
        }
    }

    public bool IsPressed => _pressed;

    /// <summary>Simulates a click (keyboard shortcuts, tests); ignored when not interactable.</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        var buttons = Context.Buttons;
        buttons.PlayClickSound?.Invoke(this);
        OnClick?.Invoke();
        buttons.RaiseClicked(this);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_interactable)
        {
            _pressed = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public void OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void Start()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void Update()
    {
        // An under-damped spring: a quick press and a small bounce on release.
        const float stiffness = 900f;
        const float damping = 28f;
        var dt = Math.Min(Context.Clock.UnscaledDeltaTime, 1f / 30f);
        var goal = _pressed ? PressedScale : 1f;
        _velocity += ((goal - _scale) * stiffness - (_velocity * damping)) * dt;
        _scale += _velocity * dt;
        if (Math.Abs(goal - _scale) < 0.0005f && Math.Abs(_velocity) < 0.01f)
        {
            _scale = goal;
            _velocity = 0;
        }

        Rect.LocalScale = new Vector2(_scale);
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        _scale = 1f;
        _velocity = 0f;
        Rect.LocalScale = Vector2.One;
    }

    /// <summary>Greys the graphic while not interactable and gives back the colour it had, whatever the game set meanwhile.</summary>
    private void ApplyTint()
    {
        if (TargetGraphic == null)
        {
            return;
        }

        if (!_interactable && _normalColor == null)
        {
            _normalColor = TargetGraphic.Color;
            TargetGraphic.Color = Multiply(TargetGraphic.Color, DisabledTint);
        }
        else if (_interactable && _normalColor != null)
        {
            TargetGraphic.Color = _normalColor.Value;
            _normalColor = null;
        }
    }

    private static Color Multiply(Color a, Color b) =>
        new(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255 * 7 / 10);
}
