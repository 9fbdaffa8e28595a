using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

/// <summary>An on/off switch: a click flips it and shows or hides its check mark object.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public event Action<bool>? OnValueChanged;

    /// <summary>Shown while on (a tick, a knob on the right).</summary>
    public SceneObject? Checkmark { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            Checkmark?.SetActive(value);
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event, for screens showing a stored value.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable)
        {
            IsOn = !IsOn;
        }
    }

    protected internal override void Start() => Checkmark?.SetActive(_isOn);
}
