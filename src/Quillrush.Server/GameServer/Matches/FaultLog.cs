namespace Quillrush.Server.GameServer.Matches;

/// <summary>
/// Server faults met while serving players, logged so that a player who can trigger one cannot fill the log: the
/// first of each kind (its type and the method that threw) is one error line, its stack only at debug level; repeats
/// are counted and summed up in one line at most once a minute.
/// </summary>
public sealed class FaultLog(ILogger logger, TimeProvider time)
{
    private const int MaxKinds = 256;
    private const string OtherKinds = "other faults";
    private const int MaxMessageLength = 200;
    private static readonly TimeSpan SummaryInterval = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    /// <param name="context">What was being done, e.g. "Match loop"; a constant text, never player input.</param>
    public void Report(Exception fault, string context)
    {
        var site = fault.TargetSite is { } method ? $"{method.DeclaringType?.FullName}.{method.Name}" : "unknown";
        var key = $"{context}: {fault.GetType().FullName} in {site}";
        var now = time.GetUtcNow();
        lock (_gate)
        {
            if (!_kinds.TryGetValue(key, out var kind))
            {
                if (_kinds.Count >= MaxKinds)
                {
                    // Past the cap every new kind shares one counter, so the table stays bounded too.
                    key = OtherKinds;
                    kind = _kinds.GetValueOrDefault(key);
                }

                if (kind is null)
                {
                    _kinds[key] = new Kind(now);
                    var message = fault.Message.Length > MaxMessageLength ? fault.Message[..MaxMessageLength] + "…" : fault.Message;
                    logger.LogError("{Fault} ({Message}); repeats are counted", key, message);
                    logger.LogDebug(fault, "{Fault}", key);
                    return;
                }
            }

            kind.Repeats++;
            if (now - kind.LoggedAt >= SummaryInterval)
            {
                logger.LogWarning("{Fault} happened {Count} more times in {Seconds:0} s", key, kind.Repeats, (now - kind.LoggedAt).TotalSeconds);
                kind.Repeats = 0;
                kind.LoggedAt = now;
            }
        }
    }

    private sealed class Kind(DateTimeOffset loggedAt)
    {
        public DateTimeOffset LoggedAt { get; set; } = loggedAt;
        public int Repeats { get; set; }
    }
}
