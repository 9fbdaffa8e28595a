/*
 * Checks the pure step that turns the stored counter JSON into the next count or into a logged
 * abort.
 */
using Quillrush.Engine.Core;
using Quillrush.Services;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Online;

public sealed class UserCounterTests
{
    /// <summary>
    /// An absent counter becomes 1. The last row is the largest 64-bit integer: one more would
    /// overflow, so it aborts just like a fraction or a quoted number.
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData("41", "42")]
    [InlineData("0", "1")]
    [InlineData("-1000", "-999")]
    [InlineData("0.5", null)]
    [InlineData("1e300", null)]
    [InlineData("\"12\"", null)]
    [InlineData("{\"n\":1}", null)]
    [InlineData("9223372036854775807", null)]
    public void The_counter_moves_up_by_one_and_a_value_that_is_not_a_whole_number_aborts(string? stored, string? written)
    {
        using var log = new LogCapture();

        var decision = LeaderBoardService.NextCount(stored);

        Assert.Equal(written is not null, decision.IsSuccess);
        Assert.Equal(written, decision.Json);
        Assert.Equal(written is null, log.Has(LogLevel.Error, "TOTAL USER INCREMENT FAILURE: "));
    }
}
