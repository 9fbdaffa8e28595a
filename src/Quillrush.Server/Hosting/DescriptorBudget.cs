namespace Quillrush.Server.Hosting;

/// <summary>
/// Shares the process's file-descriptor limit between plain HTTP connections and sockets, keeping a reserve for
/// the database, logs and the runtime: a process that runs out of descriptors fails everywhere at once.
/// </summary>
internal static class DescriptorBudget
{
    private const int Reserve = 200;
    private const int Unlimited = 1_000_000;
    private const string LimitsFile = "/proc/self/limits";

    /// <summary>The soft limit on open descriptors; null where it cannot be read (then nothing is derived from it).</summary>
    public static long? Limit()
    {
        if (!File.Exists(LimitsFile))
        {
            return null;
        }

        // "Max open files            20000                20000                files"
        var line = File.ReadLines(LimitsFile).FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        var soft = line?["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return soft == "unlimited" ? Unlimited
            : long.TryParse(soft, System.Globalization.CultureInfo.InvariantCulture, out var limit) ? Math.Min(limit, Unlimited) : null;
    }

    /// <summary>Plain HTTP connections: a quarter of what the reserve leaves.</summary>
    public static int? HttpConnections(long? limit) => limit is { } l ? (int)Math.Max(16, (l - Reserve) / 4) : null;

    /// <summary>Sockets: the rest of what the reserve leaves.</summary>
    public static int Sockets(long? limit) => limit is { } l ? (int)Math.Max(16, l - Reserve - HttpConnections(l)!.Value) : Unlimited / 20;
}
