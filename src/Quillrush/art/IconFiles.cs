using System.Buffers.Binary;
using Quillrush.Engine.Core;

namespace Quillrush.Art;

/// <summary>
/// The game's icon as the files desktops install: a PNG of one size (the Linux menu takes 16 to 512), an SVG that
/// scales to any, or a macOS icon set (.icns), which is a list of PNGs tagged with their sizes.
/// </summary>
public static class IconFiles
{
    public const int SmallestSide = 16;

    public const int LargestSide = 1024;

    /// <summary>The sizes a Linux desktop's icon theme holds.</summary>
    public static readonly int[] MenuSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // The icon set's entry types by side: PNG data in each.
    private static readonly (string Type, int Side)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes the icon by the file's extension (.icns: the macOS set; .svg: shapes; else a PNG of the side); false, logged, when it cannot be written.</summary>
    public static bool Write(string path, int side = GameIcon.MenuSize)
    {
        var icns = path.EndsWith(".icns", StringComparison.OrdinalIgnoreCase);
        var svg = path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
        if (!icns && !svg)
        {
            return SpritePng.Write(GameIcon.Paint(side), path);
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (icns)
            {
                File.WriteAllBytes(path, Icns());
            }
            else
            {
                using var file = File.Create(path);
                GameIcon.WriteSvg(file);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"cannot write the icon to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>An .icns file: "icns", the whole length, then per entry its type, its length and its PNG (big-endian lengths).</summary>
    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Png: SpritePng.Encode(GameIcon.Paint(e.Side)))).ToList();
        var file = new byte[8 + entries.Sum(e => 8 + e.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }

        return file;
    }
}
