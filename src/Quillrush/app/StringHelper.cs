using Quillrush.Engine.Time;

namespace Quillrush.Utilities;

public static class StringHelper
{
    /// <summary>One to <paramref name="maxDots"/> dots, one more each real second, for "Loading..." labels.</summary>
    public static string CycleDots(GameClock clock, int maxDots) =>
        new('.', ((int)clock.RealtimeNow % maxDots) + 1);
}
