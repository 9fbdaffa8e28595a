namespace Quillrush.Server.Cluster;

/// <summary>
/// One node of a cluster: the PostgreSQL database every node of it names (membership, grain state, reminders) and
/// the port this node's peers reach it on. Plain data, so the default server never loads the cluster engine.
/// </summary>
public sealed record ClusterSettings(string Postgres, int SiloPort = ClusterSettings.DefaultSiloPort)
{
    public const int DefaultSiloPort = 11111;

    /// <summary>How often the cluster's one reminder looks for a due leaderboard reset.</summary>
    public TimeSpan ResetLookPeriod { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The cluster's name in the membership table: nodes on one database form one cluster.</summary>
    public const string ClusterId = "quillrush";
}
