namespace Quillrush.Events;

/// <summary>Receives the payloads of one channel.</summary>
public interface IEventListener<in TPayload>
{
    void OnEventRaised(TPayload payload);
}

/// <summary>
/// A shared channel that raisers call without knowing who listens. Listeners are called from the last
/// registered to the first, over the list as it was when raised: a listener that unregisters itself or
/// another while called makes nobody skipped or called twice, and one removed before its turn is not called.
/// </summary>
public abstract class EventChannel<TPayload>
{
    private readonly List<IEventListener<TPayload>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void RegisterListener(IEventListener<TPayload> listener) => _listeners.Add(listener);

    public void UnregisterListener(IEventListener<TPayload> eventListener) => _listeners.Remove(eventListener);

    public void Raise(TPayload payload)
    {
        var snapshot = _listeners.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            if (_listeners.Contains(snapshot[i]))
            {
                snapshot[i].OnEventRaised(payload);
            }
        }
    }
}
