using Quillrush.Model;
using Quillrush.Story;

namespace Quillrush.Tests.Hub;

public class HeroNotificationTests
{
    private static readonly Utilities.LevelCurveTable Curves = HeroCurves.LoadHero();

    [Theory]
    [InlineData(null, false, 0, false, false)]
    [InlineData(null, false, 0, true, true)] // a card still marked new
    [InlineData(null, false, 2, false, true)] // skill points to spend
    [InlineData(-1, false, 0, false, false)] // one short of the next level's xp
    [InlineData(0, false, 0, false, true)] // exactly the next level's xp
    [InlineData(0, true, 0, false, false)] // enough xp, but a level-up is already under way
    public void The_hero_mark_shows_when_the_hero_screen_has_something_waiting(int? xpFromThreshold, bool levelUpUnderWay, int skillPoints, bool newCard, bool expected)
    {
        var threshold = (int)Curves.GetValue(HeroCurves.Xp, 2) / 50 * 50;
        var profile = UserData.CreateNew("hero");
        profile.xp = xpFromThreshold is { } offset ? threshold + offset : 0;
        profile.skillPoints = skillPoints;
        profile.levellingUp.finishUnixTimeStampInSeconds = levelUpUnderWay ? 1_900_000_000 : -1;
        Card[] found = [new Card { itemIdentifier = GameConstants.POWERUP_HEAL, isNew = newCard }];

        Assert.Equal(expected, HeroNotifications.AnyFor(profile, Curves, found));
    }
}
