using System.Security.Cryptography;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Firebase-style child keys made on the client: 8 characters of millisecond time then 12 random
/// ones, so keys sort by creation. Within one millisecond the random part counts up, keeping order.
/// </summary>
public sealed class PushIdGenerator(TimeProvider time)
{
    public const int Length = 20;
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private const int TimeChars = 8;
    private const int RandomChars = Length - TimeChars;

    private readonly object _gate = new();
    private readonly int[] _lastRandom = new int[RandomChars];
    private long _lastTime = long.MinValue;

    public string Next()
    {
        lock (_gate)
        {
            // A clock stepping back must not break the order of keys already handed out.
            var now = Math.Max(time.GetUtcNow().ToUnixTimeMilliseconds(), _lastTime);
            if (now == _lastTime)
            {
                Increment();
            }
            else
            {
                for (var i = 0; i < RandomChars; i++)
                {
                    _lastRandom[i] = RandomNumberGenerator.GetInt32(Alphabet.Length);
                }
            }

            _lastTime = now;
            var key = new char[Length];
            for (var i = TimeChars - 1; i >= 0; i--)
            {
                key[i] = Alphabet[(int)(now % Alphabet.Length)];
                now /= Alphabet.Length;
            }

            for (var i = 0; i < RandomChars; i++)
            {
                key[TimeChars + i] = Alphabet[_lastRandom[i]];
            }

            return new string(key);
        }
    }

    private void Increment()
    {
        var i = RandomChars - 1;
        for (; i >= 0 && _lastRandom[i] == Alphabet.Length - 1; i--)
        {
            _lastRandom[i] = 0;
        }

        if (i >= 0)
        {
            _lastRandom[i]++;
        }
    }
}
