using Quillrush.Engine.Scene;

namespace Quillrush.Events;

/// <summary>
/// A scene component that hears one channel while it is enabled and hands each payload to its response.
/// </summary>
public abstract class EventListener<TPayload> : Component, IEventListener<TPayload>
{
    private EventChannel<TPayload>? _registeredWith;

    public EventChannel<TPayload>? Event { get; set; }

    public Action<TPayload>? Response { get; set; }

    public void OnEventRaised(TPayload payload) => Response?.Invoke(payload);

    protected override void OnEnable()
    {
        _registeredWith = Event;
        _registeredWith?.RegisterListener(this);
    }

    protected override void OnDisable()
    {
        _registeredWith?.UnregisterListener(this);
        _registeredWith = null;
    }
}
