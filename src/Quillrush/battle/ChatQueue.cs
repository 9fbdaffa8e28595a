using Quillrush.Model;

namespace Quillrush.Battle;

/// <summary>The computer's chat lines, shown one at a time during its turn, each once its delay has passed.</summary>
public sealed class ChatQueue
{
    private readonly Queue<MessageItem> _queue = new();
    private MessageItem? _current;

    public void Add(MessageItem item) => _queue.Enqueue(item);

    /// <summary>A new round drops the lines of the last one.</summary>
    public void Clear()
    {
        _queue.Clear();
        _current = null;
    }

    /// <summary>Advances the waiting line by one update step; the line to show now, or none.</summary>
    public string? Next(float stepSeconds)
    {
        if (_current == null && !_queue.TryDequeue(out _current))
        {
            return null;
        }

        if (_current.DelayInSeconds > 0 && _current.DelayInSeconds > _current.TimeElapsedInSeconds)
        {
            _current.TimeElapsedInSeconds += stepSeconds;
            return null;
        }

        var message = _current.Message;
        _current = null;
        return message;
    }
}
