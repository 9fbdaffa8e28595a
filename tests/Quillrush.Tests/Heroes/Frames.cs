using Quillrush.Engine.Hosting;

namespace Quillrush.Tests.Heroes;

/// <summary>Runs frames until work finished on worker threads has been handed back to the main thread.</summary>
internal static class Frames
{
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, int limitMilliseconds = 10_000)
    {
        var deadline = Environment.TickCount64 + limitMilliseconds;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                return false;
            }

            host.RunFrame();
            Thread.Sleep(1);
        }

        return true;
    }
}
