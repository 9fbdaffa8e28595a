/*
 * Checks the frame profiler's summaries, its log text and that recording stays free of
 * allocations. Samples go in through Add, and a summary or report covers those recorded since a
 * given mark.
 */
using Quillrush.Engine.Hosting;

namespace Quillrush.Tests.Engine;

public sealed class FrameProfilerTests
{
    [Fact]
    public void A_window_of_frames_is_summarised_by_nearest_rank_percentiles_from_its_mark()
    {
        var profiler = new FrameProfiler();
        // Recorded before the mark, so it must not count: its 99,999 bytes would otherwise become
        // the maximum.
        profiler.Add(new FrameSample(50, 50, 0, 99_999, 90, true));
        var mark = profiler.Recorded;
        for (var i = 1; i <= 100; i++)
        {
            // The three times add up to i, so the work values are 1 to 100 and a percentile equals
            // its rank. Every fourth frame has 0 bytes, which makes 25 such frames and a maximum
            // of 99, as 100 is divisible by 4.
            profiler.Add(new FrameSample(i * 0.5, i * 0.25, i * 0.25, i % 4 == 0 ? 0 : i, i, i % 2 == 0));
        }

        var summary = profiler.Summarize(mark);

        Assert.Equal(100, summary.Frames);
        Assert.Equal(50, summary.DrawnFrames);
        Assert.Equal(50, summary.WorkP50, 6);
        Assert.Equal(99, summary.WorkP99, 6);
        Assert.Equal(100, summary.WorkMax, 6);
        Assert.Equal(25, summary.AllocationFreeFrames);
        Assert.Equal(99, summary.BytesMax);
        Assert.Equal(50, summary.DrawCallsP50);
        Assert.Equal(100, summary.DrawCallsMax);
    }

    [Fact]
    public void The_log_gets_a_header_a_line_per_frame_and_a_summary_line()
    {
        var profiler = new FrameProfiler();
        using var log = new StringWriter();
        profiler.Log = log;

        profiler.Add(new FrameSample(0.5, 1.25, 2, 0, 3, true));
        profiler.Add(new FrameSample(0.25, 0, 0, 128, 0, false));
        profiler.Report("battle", 0);

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(FrameProfiler.LogHeader, lines[0].TrimEnd('\r'));
        Assert.Equal("1,0.500,1.250,2.000,0,3,1", lines[1]);
        Assert.Equal("2,0.250,0.000,0.000,128,0,0", lines[2]);
        // The frames' work is 3.75 and 0.25 ms; nearest rank takes the first of the two sorted
        // values, hence 0.25.
        Assert.StartsWith("# battle: 2 frames (1 drawn): work p50 0.25 ms", lines[3]);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var profiler = new FrameProfiler { Log = TextWriter.Null };
        // Lets anything set up by the first Add be allocated before the count is read.
        profiler.Add(default);
        var before = GC.GetAllocatedBytesForCurrentThread();

        for (var i = 0; i < 1000; i++)
        {
            profiler.Add(new FrameSample(i, i, i, i, i, true));
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
