namespace Quillrush.Services.Firebase;

/// <summary>
/// Sends every request to the backend node in use, one of several that serve the same records (a cluster): a node
/// that cannot be connected to is passed over for the next and the request goes there, as nothing of it reached the
/// first. Any other failure, or a node that answers, keeps the node. Addresses are base URLs; a request below the
/// first is moved below the one in use.
/// </summary>
public sealed class NodeFailover(IReadOnlyList<Uri> nodes, HttpMessageHandler inner) : DelegatingHandler(inner)
{
    private int _current;

    /// <summary>The base address requests go to now.</summary>
    public Uri Current => nodes[Volatile.Read(ref _current)];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var below = nodes[0].MakeRelativeUri(request.RequestUri!);
        for (var tried = 1; ; tried++)
        {
            var node = Volatile.Read(ref _current);
            if (!below.IsAbsoluteUri)
            {
                request.RequestUri = new Uri(nodes[node], below);
            }

            try
            {
                return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            }
            catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ConnectionError && tried < nodes.Count)
            {
                // Another request may have moved on already: only the first to find this node gone moves.
                Interlocked.CompareExchange(ref _current, (node + 1) % nodes.Count, node);
            }
        }
    }
}
