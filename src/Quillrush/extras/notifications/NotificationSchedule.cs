/*
 * Turns the hero's running timers into local notifications. ScheduleFor checks the skill unlock,
 * the level-up and the daily prize independently, and for each one running asks its Activity to
 * build the notification through At. Nothing is cancelled here, so calling it twice without
 * CancelAll in between schedules the same notifications twice.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.Services.Notifications;

/// <summary>What the game tells the player while it is away: one notification per activity still running.</summary>
public static class NotificationSchedule
{
    public const string NotInitialized = "Notifications module is not initialized.";

    /// <summary>
    /// The last text starts with a space because At joins it directly to the opener, giving
    /// "Huzzah! Your hero has finished...".
    /// </summary>
    private static readonly Activity SkillUpgrade = new(
        "Skill Levelled Up!", "Huzzah!", "Hurray!", " Your hero has finished levelling up a skill. Our opponent in the arena had better watch out!");

    private static readonly Activity LevelUp = new(
        "Hero Levelled Up!", "Hurrah!", "Woo!", " Your hero has finished levelling up! Keep up the good work everybody.");

    private static readonly Activity DailyPrize = new(
        "Daily Prize Available", "Yippee!", "Woohoo!", " Your daily prize is ready! Go and claim it now.");

    /// <summary><paramref name="chance"/> gives numbers in [0, 1]; at most 0.5 picks an activity's first opener.</summary>
    public static void ScheduleFor(UserData? hero, ILocalNotifications? service, Func<double> chance)
    {
        // Checked before the service, so having no hero logs no error.
        if (hero == null)
        {
            return;
        }

        if (service is not { IsInitialized: true })
        {
            Logger.Error(NotInitialized);
            return;
        }

        Logger.Debug("Scheduling Local Notifications Now!");
        if (hero.skillUnlocking?.skill is { id.Length: > 0 } skill)
        {
            service.Schedule(SkillUpgrade.At(hero.skillUnlocking.unlockFinishTimeUnixTs, "skill", skill.id, chance));
        }

        if (hero.levellingUp is { finishUnixTimeStampInSeconds: > 0 } levelUp)
        {
            // The value is the level being reached: a hero at level 4 sends 5.
            service.Schedule(LevelUp.At(levelUp.finishUnixTimeStampInSeconds, "level_up", hero.level + 1, chance));
        }

        if (hero.wheelOfFortuneSpinUnixTS > 0)
        {
            // The stored time is when the wait began, so the wait is added to get the moment the
            // prize is ready.
            service.Schedule(DailyPrize.At(hero.wheelOfFortuneSpinUnixTS + UnlockTimer.DailyPrizeWaitSeconds, "wheel_prize", "available", chance));
        }
    }

    private sealed record Activity(string Title, string FirstOpener, string SecondOpener, string Text)
    {
        /// <summary>
        /// Draws from chance once per notification: 0.5 gives the first opener, 0.51 the second.
        /// The Unix time is converted to local time because FireTimeLocal is compared with the
        /// local clock.
        /// </summary>
        public LocalNotification At(long unixSeconds, string key, object value, Func<double> chance) => new(
            Title,
            (chance() <= 0.5 ? FirstOpener : SecondOpener) + Text,
            new Dictionary<string, object> { [key] = value },
            DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToLocalTime());
    }
}
