using Orleans.Placement;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// Where one socket session is. Placed on the node that first registers it (the socket's), so delivering to it is a
/// call on that node; held in memory only: the socket's node registers it again every few seconds, which also brings
/// it back after any node's loss.
/// </summary>
[PreferLocalPlacement]
internal sealed class SessionGrain : Grain, ISessionGrain
{
    private ISocketNode? _node;

    public Task Register(ISocketNode node)
    {
        _node = node;
        return Task.CompletedTask;
    }

    public Task Unregister()
    {
        _node = null;
        DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public Task Deliver(List<string> envelopes) =>
        _node?.Deliver(this.GetPrimaryKeyString(), envelopes) ?? Task.CompletedTask;
}
