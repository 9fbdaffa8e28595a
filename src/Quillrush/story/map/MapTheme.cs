/*
 * Holds the fixed set of map looks and finds one by address. The part of an address after the
 * prefix is compared with each theme's Name, so a Name is a lookup key: changing it makes the old
 * address resolve to null.
 */
using SkiaSharp;

namespace Quillrush.Story;

/// <summary>What decorates a level's map.</summary>
public enum MapScenery
{
    Meadow,
    Margins,
    Stacks,
    Blank,
}

/// <summary>The look of one level's map: ground colours, the road and its scenery.</summary>
public sealed record MapTheme(string Name, SKColor GroundTop, SKColor GroundBottom, SKColor Road, SKColor RoadEdge, SKColor Scenery, SKColor SceneryDark, MapScenery Kind)
{
    public static readonly MapTheme Meadows = new("meadows", SKColor.Parse("#4E9A5F"), SKColor.Parse("#2F6B45"), SKColor.Parse("#F1E2B8"), SKColor.Parse("#B99A5B"), SKColor.Parse("#7CC47F"), SKColor.Parse("#1F4F33"), MapScenery.Meadow);
    public static readonly MapTheme Margins = new("margins", SKColor.Parse("#B8545E"), SKColor.Parse("#7A2B3C"), SKColor.Parse("#FAF4E8"), SKColor.Parse("#C9A88A"), SKColor.Parse("#F28B82"), SKColor.Parse("#4F1725"), MapScenery.Margins);
    public static readonly MapTheme Stacks = new("stacks", SKColor.Parse("#8A6A4C"), SKColor.Parse("#543D2C"), SKColor.Parse("#EED9B0"), SKColor.Parse("#A67C4E"), SKColor.Parse("#C08552"), SKColor.Parse("#2E2118"), MapScenery.Stacks);
    public static readonly MapTheme Blank = new("blank", SKColor.Parse("#DDE3EE"), SKColor.Parse("#A9B3C9"), SKColor.Parse("#FFFFFF"), SKColor.Parse("#8D97B0"), SKColor.Parse("#C7CFE0"), SKColor.Parse("#4A5270"), MapScenery.Blank);

    /// <summary>
    /// Must stay below the four themes: static fields initialise in textual order, so above them it
    /// would capture nulls. A theme left out here cannot be found by address.
    /// </summary>
    private static readonly MapTheme[] All = [Meadows, Margins, Stacks, Blank];

    /// <summary>The theme a map address names ("MiniMap_meadows"); null for an unknown address.</summary>
    public static MapTheme? ForAddress(string address)
    {
        const string prefix = "MiniMap_";
        if (!address.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = address[prefix.Length..];
        // The match is exact and case-sensitive: "MiniMap_meadows" yields "meadows" and finds
        // Meadows, while "MiniMap_Meadows" gives null.
        return All.FirstOrDefault(t => t.Name == name);
    }
}
