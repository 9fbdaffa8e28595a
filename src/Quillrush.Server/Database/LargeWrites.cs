namespace Quillrush.Server.Database;

/// <summary>
/// Keeps large bodies from starving everyone else: a client has one large body in flight at a time (a second is
/// refused), two are read, parsed and stored at once (the others wait their turn before they are read), and one
/// at a time goes to the writer, so an ordinary write waits behind one large write at most. Small bodies pass freely.
/// </summary>
public sealed class LargeWrites : IDisposable
{
    /// <summary>Bodies above this (or of unknown length) are large.</summary>
    public const long LargeBytes = 1024 * 1024;

    /// <summary>Large bodies held at once (read, parsed or being stored), over all clients.</summary>
    public const int ReadAtOnce = 2;

    private readonly HashSet<string> _clients = [];
    private readonly SemaphoreSlim _reading = new(ReadAtOnce);
    private readonly SemaphoreSlim _writing = new(1);

    public void Dispose()
    {
        _reading.Dispose();
        _writing.Dispose();
    }

    public static bool IsLarge(long? contentLength) => contentLength is not { } length || length > LargeBytes;

    /// <summary>A turn to read a large body of this client; null when the client already has one in flight.</summary>
    public async Task<Turn?> EnterAsync(string client, CancellationToken ct)
    {
        lock (_clients)
        {
            if (!_clients.Add(client))
            {
                return null;
            }
        }

        try
        {
            await _reading.WaitAsync(ct);
        }
        catch (OperationCanceledException)
        {
            Leave(client);
            throw;
        }

        return new Turn(this, client);
    }

    private void Leave(string client)
    {
        lock (_clients)
        {
            _clients.Remove(client);
        }
    }

    /// <summary>One large body's passage: read and parsed, then (in <see cref="WriteAsync"/>) stored alone.</summary>
    public sealed class Turn(LargeWrites owner, string client) : IDisposable
    {
        private bool _disposed;

        /// <summary>Waits for the writer's large-write slot, then stores.</summary>
        public async Task<T> WriteAsync<T>(Func<Task<T>> write, CancellationToken ct)
        {
            await owner._writing.WaitAsync(ct);
            try
            {
                return await write();
            }
            finally
            {
                owner._writing.Release();
            }
        }

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                owner._reading.Release();
                owner.Leave(client);
            }
        }
    }
}
