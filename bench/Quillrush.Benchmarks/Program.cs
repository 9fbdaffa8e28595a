using BenchmarkDotNet.Running;

namespace Quillrush.Benchmarks;

public static class BenchmarkProgram
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BackendLoadCommand.Command)
        {
            BackendLoadCommand.RunAsync(args).GetAwaiter().GetResult();
            return;
        }

        if (args.Length > 0 && args[0] == ClusterLoadCommand.Command)
        {
            ClusterLoadCommand.RunAsync(args).GetAwaiter().GetResult();
            return;
        }

        if (args.Length > 0 && args[0] == MatchFloodCommand.Command)
        {
            MatchFloodCommand.RunAsync(args).GetAwaiter().GetResult();
            return;
        }

        if (args.Length > 0 && args[0] == MatchmakerPoolCommand.Command)
        {
            MatchmakerPoolCommand.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == SocketLoadCommand.Command)
        {
            SocketLoadCommand.RunAsync(args).GetAwaiter().GetResult();
            return;
        }

        if (args.Length > 0 && args[0] == WideBodyCommand.Command)
        {
            WideBodyCommand.RunAsync(args).GetAwaiter().GetResult();
            return;
        }

        if (args.Length > 0 && args[0] == FrameAllocationsCommand.Command)
        {
            FrameAllocationsCommand.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == AssetDump.Command)
        {
            AssetDump.Run(args.Length > 1 ? args[1] : "asset-dump");
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkProgram).Assembly).Run(args);
    }
}
