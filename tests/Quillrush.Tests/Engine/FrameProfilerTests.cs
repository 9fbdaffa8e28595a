/*
 * Checks the figures FrameProfiler draws from recorded frames and the text it writes to its log.
 * Frames go in through Add, and Summarize or Report covers those recorded since a given mark,
 * where 0 means from the start. The samples are chosen so that each expected figure can be worked
 * out by hand. The last test guards the rule that recording must not allocate, as that would
 * disturb the measurement.
 */
using Quillrush.Engine.Hosting;

namespace Quillrush.Tests.Engine;

public sealed class FrameProfilerTests
{
    [Fact]
    public void A_window_of_frames_is_summarised_by_nearest_rank_percentiles_from_its_mark()
    {
        var profiler = new FrameProfiler();
        // Recorded before the mark, this frame has 99,999 bytes, which would show up in BytesMax
        // if it were wrongly counted.
        profiler.Add(new FrameSample(50, 50, 0, 99_999, 90, true));
        var mark = profiler.Recorded;
        for (var i = 1; i <= 100; i++)
        {
            // The three times add up to i ms (0.5i + 0.25i + 0.25i), so frame i is also rank i and
            // each percentile equals its own number. Every fourth frame allocates nothing, which
            // gives 25 free frames and a largest count of 99, not 100.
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
        Assert.Equal("1,0.500,1.250,2.000,0,3,1,0.000,0", lines[1]);
        Assert.Equal("2,0.250,0.000,0.000,128,0,0,0.000,0", lines[2]);
        // The two frames took 3.75 and 0.25 ms. Nearest rank takes the first of two for p50, so
        // the result is 0.25 and not an average.
        Assert.StartsWith("# battle: 2 frames (1 drawn): work p50 0.25 ms", lines[3]);
    }

    [Fact]
    public void The_summary_counts_wake_ups_and_drawn_frames_per_second_overall_and_while_untouched()
    {
        var profiler = new FrameProfiler();
        using var log = new StringWriter();
        profiler.Log = log;

        // One second at 60 frames, all drawn; then two seconds untouched at ten frames a second, one of them drawn.
        for (var i = 0; i < 60; i++)
        {
            profiler.Add(new FrameSample(1, 1, 1, 0, 4, true, 1000.0 / 60));
        }

        for (var i = 0; i < 20; i++)
        {
            profiler.Add(new FrameSample(0.2, 0.1, 0, 0, 0, i == 7, 100, Untouched: true));
        }

        var summary = profiler.Report("menu", 0);

        Assert.Equal(3, summary.All.Seconds, 6);
        Assert.Equal(80 / 3.0, summary.All.WakeUpsPerSecond, 6);
        Assert.Equal(2, summary.Untouched.Seconds, 6);
        Assert.Equal(10, summary.Untouched.WakeUpsPerSecond, 6);
        Assert.Equal(0.5, summary.Untouched.DrawnPerSecond, 6);
        // 80 frames in 3 s make 26.7 wake-ups a second, and 60 + 1 drawn frames make 20.3. The
        // untouched part has 20 frames and one drawing in 2 s.
        Assert.EndsWith("3.0 s, 26.7 wake-ups/s, 20.3 drawn/s; untouched 2.0 s, 10.0 wake-ups/s, 0.5 drawn/s", log.ToString().TrimEnd());
        // Frame 80 is the last one; its line ends with the 100 ms interval and a 1 for untouched.
        Assert.Contains("\n80,0.200,0.100,0.000,0,0,0,100.000,1\n", log.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var profiler = new FrameProfiler { Log = TextWriter.Null };
        // One frame goes in before the baseline is read, so that anything set up on first use is
        // not counted. With a log attached, the writing of lines has to be free of allocation too.
        profiler.Add(default);
        var before = GC.GetAllocatedBytesForCurrentThread();

        for (var i = 0; i < 1000; i++)
        {
            profiler.Add(new FrameSample(i, i, i, i, i, true));
        }

        // The counter belongs to the current thread, so tests running on others cannot change it.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
