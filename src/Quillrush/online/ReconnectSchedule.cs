namespace Quillrush.Services.Online;

/// <summary>
/// When a dropped match socket tries again: a short first wait that doubles up to a ceiling, each wait drawn
/// between half and all of it (so two players dropped by one server do not knock in step), until the time for
/// getting back in is spent.
/// </summary>
public sealed class ReconnectSchedule(Random random)
{
    /// <summary>After this long without getting back in, the battle is given up as lost with the server.</summary>
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(10);

    public static readonly TimeSpan FirstWait = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(2);

    /// <summary>The wait before the given attempt (0 for the first).</summary>
    public TimeSpan Wait(int attempt)
    {
        var ceiling = Math.Min(LongestWait.TotalMilliseconds, FirstWait.TotalMilliseconds * Math.Pow(2, Math.Min(attempt, 16)));
        return TimeSpan.FromMilliseconds(ceiling * (0.5 + random.NextDouble() * 0.5));
    }
}
