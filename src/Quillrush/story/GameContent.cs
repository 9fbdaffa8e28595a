using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// Everything the story and the cards read from content/, loaded and checked in one go at start-up.
/// A broken file stops here with a <see cref="ContentException"/> naming it, not later mid-battle.
/// </summary>
public sealed record GameContent(ItemDatabase Items, LevelCurveTable HeroCurves, LevelCurveTable CardCurves, IReadOnlyList<Level> Levels)
{
    public static GameContent Load()
    {
        var items = ItemDatabase.Load();
        return new GameContent(items, Model.HeroCurves.LoadHero(), Model.HeroCurves.LoadCards(), StoryContent.Load(items));
    }

    /// <summary>Makes the cards find their items and curves.</summary>
    public GameContent Install()
    {
        PowerupLookup.Items = Items;
        PowerupLookup.CardCurves = CardCurves;
        return this;
    }
}
