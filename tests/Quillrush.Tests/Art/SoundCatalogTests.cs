/*
 * Checks that SoundCatalog.All holds exactly the listed effects and music loops, with lengths that
 * suit their kind and a peak loud enough to hear.
 */
using Quillrush.Art;

namespace Quillrush.Tests.Art;

public class SoundCatalogTests
{
    [Fact]
    public void CatalogHasEverySoundAndLoopAudibleAndOfSensibleLength()
    {
        string[] effects =
        [
            SoundEffects.ButtonClick, SoundEffects.IntermissionTick, SoundEffects.IntermissionGo, SoundEffects.ClockTick,
            SoundEffects.WordCorrect, SoundEffects.WordWrong, SoundEffects.WordAlreadyFound, SoundEffects.DamageHit,
            SoundEffects.Heal, SoundEffects.PowerupCast, SoundEffects.Freeze, SoundEffects.Shuffle, SoundEffects.WinFanfare,
            SoundEffects.LoseSting, SoundEffects.Coin, SoundEffects.LevelUp,
        ];
        string[] music = [MusicLoops.Menu, MusicLoops.Battle, MusicLoops.Win, MusicLoops.Lose];

        var catalog = SoundCatalog.All;

        // Both sides are sorted, so order does not matter, but an extra clip fails just as a
        // missing one does; a new sound must be listed above.
        Assert.Equal(effects.Concat(music).Order(), catalog.Keys.Order());
        foreach (var name in effects)
        {
            Assert.InRange(catalog[name].DurationSeconds, 0.03f, 3f);
        }

        foreach (var name in music)
        {
            Assert.InRange(catalog[name].DurationSeconds, 10f, 30f);
        }

        // The cast to int comes before Abs because Math.Abs throws for the lowest short, -32768. A
        // peak of 8000 is about a quarter of full scale.
        Assert.All(catalog.Values, clip => Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > 8000, $"{clip.Name} is (nearly) silent"));
    }
}
