using System.Collections.Concurrent;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// The social calls one player may make: a burst of 30, then 10 a second (a token bucket per player, on the wall
/// clock like the sockets' flood guard), so no one can flood others with invitations or challenges.
/// </summary>
public sealed class RpcThrottle(TimeProvider clock)
{
    public const int Burst = 30;
    public const double PerSecond = 10;

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();

    public bool Admit(string userId)
    {
        var bucket = _buckets.GetOrAdd(userId, _ => new Bucket(clock.GetTimestamp()));
        lock (bucket)
        {
            var now = clock.GetTimestamp();
            bucket.Tokens = Math.Min(Burst, bucket.Tokens + clock.GetElapsedTime(bucket.Last, now).TotalSeconds * PerSecond);
            bucket.Last = now;
            if (bucket.Tokens < 1)
            {
                return false;
            }

            bucket.Tokens--;
            return true;
        }
    }

    private sealed class Bucket(long last)
    {
        public double Tokens { get; set; } = Burst;
        public long Last { get; set; } = last;
    }
}
