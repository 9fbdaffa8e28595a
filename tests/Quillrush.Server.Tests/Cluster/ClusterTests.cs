namespace Quillrush.Server.Tests.Cluster;

/// <summary>A test class on a cluster of real node processes, started before its cases and stopped after them; each derived class names <see cref="ClusterNodes.Collection"/>, since xUnit reads the collection from the class itself.</summary>
public abstract class ClusterTests(int nodes) : IAsyncLifetime
{
    internal ClusterNodes Cluster { get; private set; } = null!;

    public async Task InitializeAsync() => Cluster = await ClusterNodes.StartAsync(nodes);

    public virtual async Task DisposeAsync()
    {
        if (Cluster is not null)
        {
            await Cluster.DisposeAsync();
        }
    }
}
