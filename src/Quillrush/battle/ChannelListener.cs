namespace Quillrush.Events;

/// <summary>Hands a channel's payloads to an action, for controllers that hear several channels.</summary>
public sealed class ChannelListener<TPayload>(Action<TPayload> response) : IEventListener<TPayload>
{
    public void OnEventRaised(TPayload payload) => response(payload);
}
