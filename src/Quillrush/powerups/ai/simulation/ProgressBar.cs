using System.Globalization;

namespace Quillrush.AI.Simulation;

/// <summary>
/// A long simulation's progress on one line of standard error, rewritten in place: a bar, the count done,
/// the rate and the time left. Only for a terminal: a log file would fill with carriage returns.
/// </summary>
public sealed class ProgressBar(TextWriter errors, int total, string unit, Func<TimeSpan> elapsed)
{
    private const int BarWidth = 30;

    private int _longest;

    public void Report(int done)
    {
        var line = Line(done);
        _longest = Math.Max(_longest, line.Length);
        errors.Write("\r" + line.PadRight(_longest));
    }

    /// <summary>A listener for one part of the run, whose own count starts after <paramref name="before"/> done by the parts before it.</summary>
    public Action<int> Reporting(int before) => done => Report(before + done);

    public void End() => errors.WriteLine();

    /// <summary>The rate is of the whole run so far; the time left assumes it holds.</summary>
    public string Line(int done)
    {
        var share = total == 0 ? 1 : Math.Clamp(done / (double)total, 0, 1);
        var filled = (int)Math.Round(share * BarWidth);
        var seconds = elapsed().TotalSeconds;
        var rate = seconds > 0 ? done / seconds : 0;
        var left = rate > 0 ? TimeSpan.FromSeconds((total - done) / rate) : (TimeSpan?)null;
        return string.Format(CultureInfo.InvariantCulture, "[{0}{1}] {2} of {3} {4}  {5:0.0}/s  {6} left",
            new string('█', filled), new string('░', BarWidth - filled), done, total, unit, rate, left is { } l ? Clock(l) : "?");
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1 ? $"{(int)t.TotalHours}:{t:mm\\:ss}" : $"{t:m\\:ss}";
}
