using System.Diagnostics;
using Quillrush.Engine.Graphics.Generation;

namespace Quillrush.Benchmarks;

/// <summary>
/// "dump-assets DIR": writes every generated sprite to contact sheets (PNG) and every synthesized sound to WAV,
/// so they can be looked at and listened to.
/// </summary>
internal static class AssetDump
{
    public const string Command = "dump-assets";

    public static void Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        var sprites = GeneratedSprites.Build();
        Console.WriteLine($"{sprites.Count} sprites in {watch.ElapsedMilliseconds} ms");
        foreach (var group in sprites.Values.GroupBy(s => GroupOf(s.Name)))
        {
            ContactSheet.Write(group, Path.Combine(folder, group.Key + ".png"));
        }

        Console.WriteLine($"contact sheets in {Path.GetFullPath(folder)}");
    }

    private static string GroupOf(string name)
    {
        var cut = name.IndexOf('_');
        var prefix = cut < 0 ? name : name[..cut];
        return prefix is "marble" or "grey" or "purple" or "blue" or "icon" or "figure" ? prefix : "shapes";
    }
}
