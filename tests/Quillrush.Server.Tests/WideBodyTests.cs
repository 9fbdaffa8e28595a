using System.Diagnostics;
using System.Net;
using System.Text;
using Quillrush.Server.Database;
using Quillrush.Server.Hosting;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>The wide-body tests measure the test process's memory, so nothing else runs beside them.</summary>
[CollectionDefinition(nameof(WideBodyTests), DisableParallelization = true)]
public sealed class WideBodyCollection;

/// <summary>Bodies as wide as the size cap allows neither starve the writer for others nor take the server's memory.</summary>
[Collection(nameof(WideBodyTests))]
public sealed class WideBodyTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>A 16 MB object of many one-digit leaves (about 1.2 million), or of as many long strings as one write may hold.</summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "small leaves", 413 },
        { "long strings", 200 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task SixWideBodiesAtOnceLeaveAnotherPlayersWriteFastAndTheMemoryBounded(string shape, int expected)
    {
        var body = shape == "small leaves" ? WideBodies.SmallLeaves() : WideBodies.LongStrings(JsonBody.MaxValues - 1);
        var writers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => backend.SignUpAsync()));
        var player = await backend.SignUpAsync();
        using var sampler = new PeakMemory();

        var wide = writers.Select(writer => backend.SendAsync(HttpMethod.Put, backend.Db($"DB_Inventory/{writer.UserId}/wide", writer.IdToken), body)).ToList();
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < 10 && !wide.All(write => write.IsCompleted); i++)
        {
            var write = Stopwatch.StartNew();
            var (status, _) = await backend.SendAsync(HttpMethod.Put, backend.Db($"DB_Users/{player.UserId}/name", player.IdToken), $"\"Wren {i}\"");
            Assert.Equal(200, status);
            slowest = write.Elapsed > slowest ? write.Elapsed : slowest;
        }

        var statuses = (await Task.WhenAll(wide)).Select(reply => reply.Status);
        Assert.All(statuses, status => Assert.Equal(expected, status));
        // Starved, it waited 10 to 21 s; behind one large write it waits well under a second on a quiet machine.
        Assert.True(slowest < TimeSpan.FromSeconds(5), $"another player's write waited {slowest}");
        // Unbounded, six such bodies took the server past 5 GB; bounded, the growth stays under a gigabyte.
        Assert.True(sampler.Peak < 2560L * 1024 * 1024, $"the process grew by {sampler.Peak / (1024 * 1024)} MB");
    }

    [Fact]
    public async Task AClientHasOneLargeBodyInFlightAtATime()
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Inventory/{user.UserId}/large", user.IdToken);
        var held = new HeldContent(LargeWrites.LargeBytes + 10);
        var first = backend.Http.PutAsync(url, held);
        await held.Started.Task.WaitAsync(TimeSpan.FromSeconds(30));

        var (second, error) = await backend.SendAsync(HttpMethod.Put, url, WideBodies.LongStrings(JsonBody.MaxValues - 1));
        held.Release.SetResult();
        using var firstReply = await first;

        Assert.Equal(429, second);
        Assert.Contains("one at a time", (string?)error!["error"]);
        Assert.Equal(HttpStatusCode.OK, firstReply.StatusCode);
    }

    /// <summary>The growth of the process's resident memory over its size at the start, sampled while it lives.</summary>
    private sealed class PeakMemory : IDisposable
    {
        private readonly long _start = Process.GetCurrentProcess().WorkingSet64;
        private readonly Timer _timer;
        private long _peak;

        public PeakMemory() => _timer = new Timer(_ => Sample(), null, 0, 20);

        public long Peak
        {
            get
            {
                Sample();
                return Interlocked.Read(ref _peak);
            }
        }

        public void Dispose() => _timer.Dispose();

        private void Sample()
        {
            using var process = Process.GetCurrentProcess();
            var growth = process.WorkingSet64 - _start;
            long seen;
            while (growth > (seen = Interlocked.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, growth, seen) != seen)
            {
            }
        }
    }

    /// <summary>A body above the large size (two strings under the primitive cap) whose first bytes go out at once and the rest only when released.</summary>
    private sealed class HeldContent(long length) : HttpContent
    {
        private readonly byte[] _body = Encoding.ASCII.GetBytes(
            $"{{\"a\":\"{new string('x', (int)(length / 2))}\",\"b\":\"{new string('x', (int)(length / 2))}\"}}");

        public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(_body.AsMemory(0, 6));
            await stream.FlushAsync();
            Started.SetResult();
            await Release.Task;
            await stream.WriteAsync(_body.AsMemory(6));
        }

        protected override bool TryComputeLength(out long computed)
        {
            computed = _body.Length;
            return true;
        }
    }
}
