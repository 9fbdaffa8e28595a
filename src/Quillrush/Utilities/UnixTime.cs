namespace Quillrush.Utilities;

/// <summary>Timed states of the hero are whole Unix seconds compared with the current UTC time.</summary>
public static class UnixTime
{
    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
