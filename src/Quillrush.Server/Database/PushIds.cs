/*
 * Makes keys whose ordinal order follows the order of the calls, even within one millisecond. Next
 * writes the time as eight base-64 digits, then twelve digits that are drawn afresh when the time
 * moves on and counted up by one when it does not. The last time and digits are shared state,
 * guarded by the lock.
 */
using System.Security.Cryptography;

namespace Quillrush.Server.Database;

/// <summary>Firebase-style push keys: 8 characters of millisecond time and 12 random ones, sortable by creation.</summary>
public sealed class PushIds(TimeProvider time)
{
    /// <summary>
    /// The characters stand in ascending ordinal order, so comparing keys as text compares the
    /// numbers they encode.
    /// </summary>
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private const int TimeChars = 8;
    private const int RandomChars = 12;

    private readonly Lock _lock = new();
    private readonly int[] _random = new int[RandomChars];
    private long _lastTime = -1;

    public string Next()
    {
        Span<char> id = stackalloc char[TimeChars + RandomChars];
        lock (_lock)
        {
            // A clock that steps back must not break the order of keys already handed out.
            var now = Math.Max(time.GetUtcNow().ToUnixTimeMilliseconds(), _lastTime);
            if (now == _lastTime)
            {
                IncrementRandom();
            }
            else
            {
                for (var i = 0; i < RandomChars; i++)
                {
                    _random[i] = RandomNumberGenerator.GetInt32(Alphabet.Length);
                }
            }

            // Must be stored before the loop below, which divides the time away.
            _lastTime = now;

            // Fills from the right, lowest digit first: a time of 65 gives ------00.
            for (var i = TimeChars - 1; i >= 0; i--, now /= Alphabet.Length)
            {
                id[i] = Alphabet[(int)(now % Alphabet.Length)];
            }

            for (var i = 0; i < RandomChars; i++)
            {
                id[TimeChars + i] = Alphabet[_random[i]];
            }
        }
        return new string(id);
    }

    private void IncrementRandom()
    {
        // Adds one with carry from the right: an ending of 4z becomes 5-.
        var i = RandomChars - 1;
        for (; i >= 0 && _random[i] == Alphabet.Length - 1; i--)
        {
            _random[i] = 0;
        }

        if (i >= 0)
        {
            _random[i]++;
        }
    }
}
