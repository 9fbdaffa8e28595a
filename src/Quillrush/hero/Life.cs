namespace Quillrush.Model;

/// <summary>One of the hero's lives; a spent life returns once its wait has passed.</summary>
public sealed class Life
{
    public const long DefaultRejuvenateDurationInSeconds = 3600;

    public string id = Guid.NewGuid().ToString();
    public bool isAvailable;
    public long timeLifeLostUnixTsInSeconds;
    public long totalRejuvenateDurationInSeconds = DefaultRejuvenateDurationInSeconds;

    public long ReturnUnixTimeInSeconds => timeLifeLostUnixTsInSeconds + totalRejuvenateDurationInSeconds;

    public static Life NewAvailable() => new() { isAvailable = true };
}
