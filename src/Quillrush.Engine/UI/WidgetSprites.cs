using Quillrush.Engine.Graphics;

namespace Quillrush.Engine.UI;

/// <summary>
/// Plain shapes the widgets fall back on (rounded panels and buttons, a round knob) so dialogs look finished
/// before the game's generated art is loaded. Anti-aliased, white, tinted by the widget's colour.
/// </summary>
public static class WidgetSprites
{
    private static readonly Dictionary<int, Sprite> RoundedCache = [];
    private static readonly Dictionary<int, Sprite> CircleCache = [];
    private static readonly object Gate = new();

    /// <summary>A white rounded square, nine-sliced so it stretches to any rectangle with the given corner radius.</summary>
    public static Sprite Rounded(int radius) => Cached(RoundedCache, radius, () =>
    {
        var size = (radius * 2) + 2;
        return new Sprite($"ui_rounded_{radius}", size, size, Coverage(size, size, radius), SliceBorder.All(radius));
    });

    /// <summary>A white disc.</summary>
    public static Sprite Circle(int diameter) => Cached(CircleCache, diameter, () =>
        new Sprite($"ui_circle_{diameter}", diameter, diameter, Coverage(diameter, diameter, diameter / 2f)));

    // One sprite per shape, so the renderer uploads each texture once.
    private static Sprite Cached(Dictionary<int, Sprite> cache, int key, Func<Sprite> create)
    {
        lock (Gate)
        {
            if (!cache.TryGetValue(key, out var sprite))
            {
                sprite = create();
                cache[key] = sprite;
            }

            return sprite;
        }
    }

    private static byte[] Coverage(int width, int height, float radius)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Signed distance to a rounded rectangle, sampled at the pixel centre; one pixel of soft edge.
                var px = x + 0.5f;
                var py = y + 0.5f;
                var qx = Math.Max(Math.Abs(px - (width / 2f)) - ((width / 2f) - radius), 0f);
                var qy = Math.Max(Math.Abs(py - (height / 2f)) - ((height / 2f) - radius), 0f);
                var distance = MathF.Sqrt((qx * qx) + (qy * qy)) - radius;
                var alpha = Math.Clamp(0.5f - distance, 0f, 1f);
                var i = ((y * width) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        }

        return pixels;
    }
}
