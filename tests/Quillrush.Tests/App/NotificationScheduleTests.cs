/*
 * Checks which local notifications are scheduled for a hero and when MainGame schedules or cancels
 * them. The first tests call NotificationSchedule.ScheduleFor directly, with a recording service
 * and a fixed chance value, and read back what is pending. The later ones send pause, focus and
 * quit through the scene, so that MainGame reacts with the service and the user profile it can
 * reach. Those two links are the component's localNotifications field and the static
 * CommonData.currentUser, and both must be set before the pause.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Services.Notifications;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.App;

public class NotificationScheduleTests
{
    private const long SkillDone = 1_800_000_000;
    private const long LevelUpDone = 1_800_003_600;
    /// <summary>
    /// Lies 10,000 seconds before SkillDone, so a day later is 1,800,076,400, after both other
    /// finish times.
    /// </summary>
    private const long LastSpin = 1_799_990_000;

    [Theory]
    [InlineData(0.5, "Huzzah!", "Hurrah!", "Yippee!")]
    [InlineData(0.51, "Hurray!", "Woo!", "Woohoo!")]
    public void Each_running_activity_gets_one_notification_at_its_local_time_with_one_of_two_openers(double chance, string skillOpener, string levelOpener, string prizeOpener)
    {
        var hero = UserData.CreateNew("hero");
        hero.level = 3;
        hero.skillUnlocking = new SkillUnlocking { skill = new Skill { id = "defense-2", name = "Ink Shield" }, unlockFinishTimeUnixTs = SkillDone };
        hero.levellingUp = new LevelUp { finishUnixTimeStampInSeconds = LevelUpDone, nextLevel = 4 };
        hero.wheelOfFortuneSpinUnixTS = LastSpin;
        var service = new RecordingNotifications();

        NotificationSchedule.ScheduleFor(hero, service, () => chance);

        Assert.Equal(3, service.Pending.Count);
        // Relies on the scheduling order of skill, level-up, prize, which is not sorted by fire
        // time.
        var (skill, levelUp, prize) = (service.Pending[0], service.Pending[1], service.Pending[2]);
        Assert.Equal(("Skill Levelled Up!", skillOpener + " Your hero has finished levelling up a skill. Our opponent in the arena had better watch out!"), (skill.Title, skill.Body));
        Assert.Equal("defense-2", skill.UserInfo["skill"]);
        Assert.Equal(Local(SkillDone), skill.FireTimeLocal);
        Assert.Equal(("Hero Levelled Up!", levelOpener + " Your hero has finished levelling up! Keep up the good work everybody."), (levelUp.Title, levelUp.Body));
        Assert.Equal(4, levelUp.UserInfo["level_up"]);
        Assert.Equal(Local(LevelUpDone), levelUp.FireTimeLocal);
        Assert.Equal(("Daily Prize Available", prizeOpener + " Your daily prize is ready! Go and claim it now."), (prize.Title, prize.Body));
        Assert.Equal("available", prize.UserInfo["wheel_prize"]);
        // The prize has no stored finish time; it is due 86,400 seconds, one day, after the last
        // spin.
        Assert.Equal(Local(LastSpin + 86_400), prize.FireTimeLocal);
    }

    [Fact]
    public void Nothing_running_schedules_nothing_and_an_uninitialised_service_is_reported()
    {
        var service = new RecordingNotifications();
        NotificationSchedule.ScheduleFor(UserData.CreateNew("hero"), service, () => 0);
        Assert.Empty(service.Pending);

        using var log = new LogCapture();
        var hero = UserData.CreateNew("hero");
        // Gives the schedule something to send, so the empty list below is due to the
        // uninitialised service and not to an idle hero.
        hero.wheelOfFortuneSpinUnixTS = LastSpin;
        var off = new RecordingNotifications(isInitialized: false);
        NotificationSchedule.ScheduleFor(hero, off, () => 0);

        Assert.Empty(off.Pending);
        Assert.True(log.Has(LogLevel.Error, "Notifications module is not initialized."));
    }

    [Fact]
    public void Pausing_schedules_and_regaining_focus_cancels_everything_with_the_callbacks_logged()
    {
        using var game = new TestGame();
        using var log = new LogCapture();
        var main = new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();
        var service = new RecordingNotifications();
        main.localNotifications = service;
        CommonData.mainGame = main;
        var profile = new Quillrush.Database.DBStruct<UserData>("DB_Users", "hero", new Story.RecordingStore());
        profile.Initialize(UserData.CreateNew("hero"), false);
        // The wheel is the single activity running on this profile, which is why the pause leaves
        // exactly one pending notification.
        profile.data.wheelOfFortuneSpinUnixTS = LastSpin;
        CommonData.currentUser = profile;
        try
        {
            game.Host.Scene.ApplicationPause(true);
            Assert.Single(service.Pending);

            game.Host.Scene.ApplicationFocus(true);
            Assert.Empty(service.Pending);
            Assert.Equal(1, service.CancelCount);

            // Quitting comes last because the log is checked for all three callbacks together.
            game.Host.Scene.ApplicationQuit();
            Assert.True(log.Has(LogLevel.Debug, "Application pausing after "));
            Assert.True(log.Has(LogLevel.Debug, "Application has focus: True after "));
            Assert.True(log.Has(LogLevel.Debug, "Application ending after "));
        }
        finally
        {
            // The profile is held in static state, so it is cleared even when an assertion throws
            // and cannot leak into another test.
            CommonData.currentUser = null;
        }
    }

    [Fact]
    public void Regaining_focus_without_a_notification_service_warns()
    {
        using var game = new TestGame();
        using var log = new LogCapture();
        new SceneObject("MainGame", game.Host.Scene).AddComponent<MainGame>();

        game.Host.Scene.ApplicationFocus(true);

        Assert.True(log.Has(LogLevel.Warning, "Notifications not initialized"));
    }

    /// <summary>
    /// Converts with the time zone of the machine running the test, so the expected times hold
    /// wherever it runs.
    /// </summary>
    private static DateTime Local(long unixSeconds) => DateTimeOffset.FromUnixTimeSeconds(unixSeconds).LocalDateTime;
}
