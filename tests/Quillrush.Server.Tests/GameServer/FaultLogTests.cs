/*
 * Checks that FaultLog holds back repeated faults by counting them per kind, using a fake clock
 * and a list of captured lines that starts empty for each test.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>Faults a player can trigger at will stay a few lines in the log.</summary>
public sealed class FaultLogTests
{
    private readonly List<string> _lines = [];
    private readonly FakeTimeProvider _clock = new();
    private readonly FaultLog _faults;

    public FaultLogTests() => _faults = new FaultLog(ListLoggerProvider.Into<FaultLogTests>(_lines), _clock);

    [Fact]
    public void A_fault_repeated_every_second_for_three_minutes_is_one_line_then_one_count_a_minute()
    {
        for (var second = 0; second < 180; second++)
        {
            _faults.Report(Thrown(), "Match loop");
            _clock.Advance(TimeSpan.FromSeconds(1));
        }

        // Reports fall at seconds 0 to 179: the first logs at once, seconds 1 to 60 make the count
        // logged at 60, and 61 to 120 the one logged at 120.
        Assert.Equal(3, _lines.Count);
        Assert.Contains("Match loop: System.InvalidOperationException in", _lines[0]);
        Assert.Contains("happened 60 more times in 60 s", _lines[1]);
        Assert.DoesNotContain(_lines, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void Kinds_past_the_cap_share_one_counter()
    {
        for (var kind = 0; kind < 1000; kind++)
        {
            _faults.Report(Thrown(), $"Context {kind}");
        }

        // 256 kinds log a line each and the other 744 share one; the clock stands still, so no
        // count follows.
        Assert.Equal(257, _lines.Count);
        Assert.Contains(": other faults (a fault)", _lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Thrown and caught so the exception carries a stack trace that the log could have printed.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("a fault");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
