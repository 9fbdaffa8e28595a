namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// What a match grain keeps in PostgreSQL: its players, the sessions in it, and the battle's latest snapshot (the
/// battle's own JSON), written at each turn change, accepted word and cast; enough to go on on another node.
/// </summary>
[GenerateSerializer]
public sealed class MatchRecord
{
    [Id(0)]
    public List<SessionRef> Players { get; set; } = [];

    [Id(1)]
    public List<SessionRef> Members { get; set; } = [];

    [Id(2)]
    public string? Snapshot { get; set; }
}
