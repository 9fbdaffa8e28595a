namespace Quillrush.Model;

/// <summary>A line of the battle's message queue, shown once its delay has passed.</summary>
public sealed class MessageItem
{
    public MessageItem(string message, int priority = 1, float delayInSeconds = 0f)
    {
        Message = message;
        Priority = priority;
        DelayInSeconds = delayInSeconds;
    }

    public string Message { get; set; }

    public int Priority { get; set; }

    public float DelayInSeconds { get; set; }

    public float TimeElapsedInSeconds { get; set; }
}
