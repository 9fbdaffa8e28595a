/*
 * Checks the profile's three timed waits against one clock reading per tick. Each step returns
 * early unless its wait is set and due; otherwise it changes the record, clears its own wait so
 * that the next tick does not grant it again, saves and sends a message. The timer keeps no
 * progress of its own: the waits live in the record, so one that ran out long ago completes at the
 * next tick.
 */
using System.Globalization;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Events;
using Quillrush.Model;

namespace Quillrush;

/// <summary>
/// Completes whatever the profile is waiting for, once per tick: a skill upgrade, a level-up, the daily
/// prize wheel's wait, in that order, telling the player each in the message bar.
/// </summary>
public sealed class UnlockTimer(Func<DBStruct<UserData>?> profile, Func<long> unixNow, Action<string, string> message, HeroSkillAddedEvent skillAdded)
{
    public const long DailyPrizeWaitSeconds = 86_400;
    public const string SkillUnlockedTitle = "Skill Unlocked";
    public const string SkillUnlockedFormat = "Your hero has finished upgrading: \"{0} {1}\"";
    public const string LevelUpTitle = "Hero Level-Up Complete!";
    public const string LevelUpFormat = "Your hero has finished levelling up to Level {0}";
    public const string DailyPrizeTitle = "Daily Prize Available!";
    public const string DailyPrizeDetail = "You have a spin available on the daily prize wheel. Go collect your prize now!";

    public void Tick()
    {
        // Covers both a missing record and a record whose data is not there yet.
        if (profile() is not { data: not null } record)
        {
            return;
        }

        var now = unixNow();
        CompleteSkill(record, now);
        CompleteLevelUp(record, now);
        CompleteDailyPrizeWait(record, now);
    }

    private void CompleteSkill(DBStruct<UserData> record, long now)
    {
        var hero = record.data;
        var unlocking = hero.skillUnlocking;
        // A null wait, a null skill or an empty id means no upgrade is running. A finish time
        // equal to now counts as done.
        if (unlocking?.skill is not { id.Length: > 0 } skill || unlocking.unlockFinishTimeUnixTs > now)
        {
            return;
        }

        hero.skills.Add(skill.Clone());
        Logger.Debug($"Skill upgrade completed: {skill.id}");
        // The local skill still refers to the finished one after this, so the message below can
        // name it.
        hero.skillUnlocking = SkillUnlocking.Default();
        record.SaveData();
        message(SkillUnlockedTitle, string.Format(CultureInfo.InvariantCulture, SkillUnlockedFormat, skill.skillType, skill.name));
        // Raised last, so listeners find the skill already in the list.
        skillAdded.Raise();
    }

    private void CompleteLevelUp(DBStruct<UserData> record, long now)
    {
        var hero = record.data;
        var levelUp = hero.levellingUp;
        if (levelUp == null || levelUp.finishUnixTimeStampInSeconds <= 0 || levelUp.finishUnixTimeStampInSeconds > now)
        {
            return;
        }

        // Minus one fails the test above from now on, which marks this level-up as spent; its
        // other values are still read below.
        levelUp.finishUnixTimeStampInSeconds = -1;
        hero.level = levelUp.nextLevel;
        Logger.Debug($"Level-up completed: level {hero.level}");
        hero.SetSkillPoints(hero.skillPoints + levelUp.skillPointsGained);
        message(LevelUpTitle, string.Format(CultureInfo.InvariantCulture, LevelUpFormat, levelUp.nextLevel));
        record.SaveData();
    }

    private void CompleteDailyPrizeWait(DBStruct<UserData> record, long now)
    {
        var hero = record.data;
        // Zero means no wait is running. A spin at 1,000 is due at 87,400: at 87,399 this returns,
        // at 87,400 it goes on.
        if (hero.wheelOfFortuneSpinUnixTS <= 0 || hero.wheelOfFortuneSpinUnixTS + DailyPrizeWaitSeconds > now)
        {
            return;
        }

        hero.IncrementWheelOfFortuneSpins();
        hero.wheelOfFortuneSpinUnixTS = 0;
        message(DailyPrizeTitle, DailyPrizeDetail);
        record.SaveData();
    }
}
