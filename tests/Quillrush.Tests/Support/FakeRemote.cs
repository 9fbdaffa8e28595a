/*
 * Maps each path to a function that opens it, and a later Serve or Hang on the same path replaces
 * the earlier one. OpenReadAsync records the path before looking it up, so failed requests are
 * listed too. An unknown path gives a faulted task with FileNotFoundException.
 */
using System.Collections.Concurrent;
using System.Text;
using Quillrush.Data;

namespace Quillrush.Tests.Support;

/// <summary>
/// Remote storage in memory. A path may hold bytes, fail, or never answer (until cancelled).
/// </summary>
public sealed class FakeRemote : IRemoteFileSource
{
    private readonly ConcurrentDictionary<string, Func<CancellationToken, Task<Stream>>> _files = new();

    public ConcurrentQueue<string> Requested { get; } = new();

    public FakeRemote Serve(string path, byte[] bytes)
    {
        _files[path] = _ => Task.FromResult<Stream>(new MemoryStream(bytes));
        return this;
    }

    public FakeRemote Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text));

    public FakeRemote Hang(string path)
    {
        _files[path] = async token =>
        {
            // An infinite delay ends only by cancellation, which throws here, so the next line is
            // never reached.
            await Task.Delay(Timeout.Infinite, token);
            throw new InvalidOperationException("unreachable");
        };
        return this;
    }

    public Task<Stream> OpenReadAsync(string remotePath, CancellationToken cancellationToken)
    {
        Requested.Enqueue(remotePath);
        return _files.TryGetValue(remotePath, out var open)
            ? open(cancellationToken)
            : Task.FromException<Stream>(new FileNotFoundException("no such object in storage: " + remotePath));
    }
}
