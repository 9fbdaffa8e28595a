/*
 * Checks the drawn game icon as raw pixels and in its file forms: PNG, SVG and the macOS icon set.
 * The pixel test reads the bytes that GameIcon.Paint returns. The file tests go through IconFiles
 * and read the result back with SkiaSharp, an XML parser or a walk over the bytes, so they do not
 * rely on the writing code to judge itself.
 */
using Quillrush.Art;

namespace Quillrush.Tests.Art;

public class GameIconTests
{
    [Theory]
    [InlineData(GameIcon.WindowSize)]
    [InlineData(GameIcon.MenuSize)]
    public void The_icon_fills_its_square_with_rounded_see_through_corners(int size)
    {
        var icon = GameIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, Alpha(icon, 0, 0));
        Assert.Equal(0, Alpha(icon, size - 1, size - 1));
        Assert.Equal(255, Alpha(icon, size / 2, size / 2));
        // Close to the top edge but in the middle the picture is already opaque, so only the
        // corners may be clear.
        Assert.Equal(255, Alpha(icon, size / 2, size / 16));
        Assert.True(icon.Rgba.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 50, "a drawn picture, not a flat square");
    }

    [Fact]
    public void The_menu_icon_is_written_as_a_png_and_a_folder_that_cannot_be_made_is_refused()
    {
        using var folder = new Support.TempFolder();
        // The icons folder does not exist yet, so Write has to make it.
        var path = Path.Combine(folder.Path, "icons", "quillrush.png");

        Assert.True(IconFiles.Write(path, 48));
        using (var png = SkiaSharp.SKBitmap.Decode(path))
        {
            Assert.Equal((48, 48), (png.Width, png.Height));
        }

        // Here the PNG just written stands where a folder would be needed; the answer is false,
        // not an exception.
        Assert.False(IconFiles.Write(Path.Combine(path, "below-a-file.png")));
    }

    [Fact]
    public void The_scalable_icon_is_an_svg_of_shapes_that_needs_no_font()
    {
        using var folder = new Support.TempFolder();
        var path = Path.Combine(folder.Path, "quillrush.svg");

        Assert.True(IconFiles.Write(path));

        var svg = System.Xml.Linq.XDocument.Load(path).Root!;
        Assert.Equal(("svg", "256", "256"), (svg.Name.LocalName, (string?)svg.Attribute("width"), (string?)svg.Attribute("height")));
        Assert.True(svg.Descendants().Count(e => e.Name.LocalName == "path") > 5, "the picture is drawn as paths");
        Assert.DoesNotContain(svg.Descendants(), e => e.Name.LocalName == "text");
    }

    [Fact]
    public void The_macos_icon_set_lists_each_size_as_a_png_under_its_type()
    {
        var icns = IconFiles.Icns();

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Bytes 4 to 7 hold the length of the whole file, header included, with the high byte
        // first.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sides = new Dictionary<string, int>();
        // Blocks start after the 8-byte header. A block's length counts its own 8 bytes of type
        // and length, so the PNG runs from at + 8 to at + length, where the next block begins.
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            using var png = SkiaSharp.SKBitmap.Decode(icns[(at + 8)..(at + length)]);
            sides[type] = png.Width;
            at += length;
        }

        Assert.Equal(new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 }, sides);
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last: at width 48, pixel (2, 1) has its
    /// alpha at (48 + 2) * 4 + 3 = 203.
    /// </summary>
    private static int Alpha(Quillrush.Engine.Graphics.Sprite sprite, int x, int y) => sprite.Rgba[(((y * sprite.Width) + x) * 4) + 3];
}
