/*
 * Turns a hex colour string into four bytes. TryParse does the work and reports bad input as false
 * with a default colour, while Parse wraps it and throws FormatException instead.
 */
using System.Globalization;

namespace Quillrush.Utilities;

/// <summary>A display colour as content writes it: "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static bool TryParse(string? text, out Colour colour)
    {
        colour = default;
        if (text is not { Length: 7 or 9 } || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Six digits carry no alpha, so an opaque one is appended: #2F6B45 becomes 2F6B45FF,
            // and both lengths then unpack with the same shifts.
            bits = (bits << 8) | 0xFF;
        }

        colour = new Colour((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
        return true;
    }

    public static Colour Parse(string text) =>
        TryParse(text, out var colour) ? colour : throw new FormatException($"\"{text}\" is not a colour like \"#RRGGBB\"");
}
