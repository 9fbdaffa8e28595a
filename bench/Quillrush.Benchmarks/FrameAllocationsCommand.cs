using System.Diagnostics.Tracing;
using System.Globalization;

namespace Quillrush.Benchmarks;

/// <summary>
/// `frame-allocations`: steady battle frames in the headless host, drawing recorded (the local turn with the pointer
/// moving, and the computer's turn) with the bytes each allocates, and the types the runtime's allocation sampling (one sample per
/// ~100 KB) caught: where the garbage of a frame comes from, which BattleFrameBenchmarks only totals.
/// `dotnet run -c Release --project bench/Quillrush.Benchmarks -- frame-allocations [--frames 20000]`
/// </summary>
public static class FrameAllocationsCommand
{
    public const string Command = "frame-allocations";

    public static void Run(string[] args)
    {
        var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(20_000);
        foreach (var turn in Enum.GetValues<BattleTurn>())
        {
            var battle = new BattleFrameBenchmarks { Turn = turn };
            battle.GlobalSetup();
            Func<int> frame = turn == BattleTurn.Local ? battle.FrameWithPointerMove : battle.FrameAndDraw;
            for (var i = 0; i < 600; i++)
            {
                frame();
            }

            using var sampler = new AllocationSampler();
            var free = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                frame();
                free += GC.GetAllocatedBytesForCurrentThread() == start ? 1 : 0;
            }

            var total = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{turn} turn{(turn == BattleTurn.Local ? ", pointer moving" : string.Empty)}, drawing recorded: {frames} frames, {total / (double)frames:F0} B/frame, {100.0 * free / frames:F1} % allocation-free"));
            foreach (var (type, count) in sampler.Types.OrderByDescending(t => t.Value).Take(8))
            {
                Console.WriteLine($"  {count,4} samples  {type}");
            }

            battle.GlobalCleanup();
        }
    }

    private sealed class AllocationSampler : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;

        public Dictionary<string, int> Types { get; } = [];

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs eventData)
        {
            if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames == null)
            {
                return;
            }

            var type = eventData.Payload?[eventData.PayloadNames.IndexOf("TypeName")] as string ?? "?";
            lock (Types)
            {
                Types[type] = Types.GetValueOrDefault(type) + 1;
            }
        }
    }
}
