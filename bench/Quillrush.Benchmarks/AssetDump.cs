/*
 * Builds the sprites and sounds that the program makes in code and saves them under one folder.
 * Run groups the sprites through GroupOf, so each name group becomes one PNG, and adds a screen
 * mockup drawn from the whole set. It then builds the sounds and passes them one by one to
 * WriteWav. The stopwatch is read before the files of each half are written, so the printed times
 * cover building alone.
 */
using System.Diagnostics;
using Quillrush.Art;
using Quillrush.Engine.Audio;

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

        ScreenMockup.Write(sprites, Path.Combine(folder, "mockup.png"));
        watch.Restart();
        var sounds = SoundCatalog.Build();
        Console.WriteLine($"{sounds.Count} sounds in {watch.ElapsedMilliseconds} ms");
        foreach (var clip in sounds.Values)
        {
            WriteWav(clip, Path.Combine(folder, clip.Name + ".wav"));
        }

        Console.WriteLine($"contact sheets and sounds in {Path.GetFullPath(folder)}");
    }

    /// <summary>
    /// Writes a 44-byte PCM header and then the samples, two bytes each, little-endian as RIFF
    /// requires. The RIFF size leaves out the first 8 bytes of the file: 1,000 samples give 2,000
    /// data bytes and a size of 2,036.
    /// </summary>
    private static void WriteWav(AudioClip clip, string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        var bytes = clip.Samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)clip.Channels);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * clip.Channels * 2);
        writer.Write((short)(clip.Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        foreach (var sample in clip.Samples)
        {
            writer.Write(sample);
        }
    }

    /// <summary>
    /// The part before the first underscore picks the sheet, so "icon_x" goes to "icon". A name
    /// without an underscore is compared whole, and an unlisted prefix falls into "shapes".
    /// </summary>
    private static string GroupOf(string name)
    {
        var cut = name.IndexOf('_');
        var prefix = cut < 0 ? name : name[..cut];
        return prefix is "marble" or "grey" or "purple" or "blue" or "icon" or "figure" ? prefix : "shapes";
    }
}
