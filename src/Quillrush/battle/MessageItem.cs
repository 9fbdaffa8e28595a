namespace Quillrush.Model;

/// <summary>A chat line waiting to be shown, after its delay has passed.</summary>
public sealed class MessageItem
{
    public string Message { get; set; } = string.Empty;

    public int Priority { get; set; }

    public float DelayInSeconds { get; set; }

    public float TimeElapsedInSeconds { get; set; }
}
