/*
 * Checks the text of a progress line and how successive lines overwrite each other, with a fake
 * clock in place of elapsed time.
 */
using Quillrush.AI.Simulation;

namespace Quillrush.Tests.AI;

public class ProgressBarTests
{
    /// <summary>
    /// The bar has 30 places: 50 of 200 is 7.5, drawn as 8. Time left uses the unrounded rate, so
    /// 100 in 4000 seconds prints 0.0/s yet still gives 4000 seconds, or 1:06:40. With nothing done
    /// there is no rate and a question mark appears.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 0, "[░░░░░░░░░░░░░░░░░░░░░░░░░░░░░░] 0 of 200 stories  0.0/s  ? left")]
    [InlineData(50, 200, 10, "[████████░░░░░░░░░░░░░░░░░░░░░░] 50 of 200 stories  5.0/s  0:30 left")]
    [InlineData(100, 200, 4000, "[███████████████░░░░░░░░░░░░░░░] 100 of 200 stories  0.0/s  1:06:40 left")]
    [InlineData(200, 200, 20, "[██████████████████████████████] 200 of 200 stories  10.0/s  0:00 left")]
    public void The_line_shows_the_bar_the_count_the_rate_and_the_time_left(int done, int total, double seconds, string line)
    {
        var bar = new ProgressBar(TextWriter.Null, total, "stories", () => TimeSpan.FromSeconds(seconds));

        Assert.Equal(line, bar.Line(done));
    }

    [Fact]
    public void Each_report_rewrites_the_one_line_and_covers_a_longer_line_before_it()
    {
        var errors = new StringWriter();
        var elapsed = TimeSpan.FromSeconds(1);
        var bar = new ProgressBar(errors, 1000, "battles", () => elapsed);

        bar.Reporting(0)(999);
        elapsed = TimeSpan.FromSeconds(1000);
        // The offset is added to the count, giving 1000. This line is one character shorter than
        // the first, so it must be padded.
        bar.Reporting(500)(500);
        bar.End();

        var lines = errors.ToString().Split('\r', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal(lines[0].Length, lines[1].TrimEnd('\n', '\r').Length);
        Assert.StartsWith("[██████████████████████████████] 1000 of 1000 battles", lines[1]);
        Assert.EndsWith(Environment.NewLine, errors.ToString());
    }
}
