/*
 * Turns reports from the game (a screen viewed, a level loaded, a game lost, a power-up or hero
 * progress) into tutorial events. Each public method checks its own condition against the profile
 * and the stored record, raises the matching channel and notes in the record what must not count
 * as new again. The record must therefore be loaded for the signed-in player before a report has
 * any effect. Hero reports share FireOnce, while the other methods keep their own order of saving
 * and raising.
 */
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Story;

/// <summary>
/// Counts screen views and records first-time events in the player's tutorial record, and raises the
/// tutorial channels when a trigger fires. Without a record of the signed-in player nothing fires.
/// </summary>
public sealed class FTUEManager : Component
{
    public readonly FtueTriggers triggers;

    public FTUEManager(FtueTriggers triggers)
    {
        // Property initialisers run before this body, so both channels already exist when the
        // triggers are connected to them.
        this.triggers = triggers.ConnectTo(ScreenViewedChannel, GameEventChannel);
    }

    public ScreenViewedFtueEvent ScreenViewedChannel { get; } = new();

    public Events.FtueGameEvent GameEventChannel { get; } = new();

    /// <summary>The hero's curve table; the game's by default.</summary>
    public LevelCurveTable? HeroCurveTable { get; set; }

    /// <summary>
    /// Looked up on each use, so a table that arrives after construction is still found; null while
    /// neither source has one.
    /// </summary>
    private LevelCurveTable? Curves => HeroCurveTable ?? CommonData.mainGame?.playerXpManager;

    public void ScreenViewed(string screenIdentifier)
    {
        Logger.Debug("Screen viewed: " + screenIdentifier);
        if (Record() is not { } record || Profile() is not { } profile)
        {
            return;
        }

        // Only screens that have a trigger are counted; for others the record stays untouched.
        var trigger = triggers.screenViewedFtues.Find(t => t.screenIdentifier == screenIdentifier);
        if (trigger == null)
        {
            return;
        }

        var view = record.data.screenViewEvents.Find(v => v.screenIdentifier == screenIdentifier);
        if (view == null)
        {
            // Starts at 0 views, which the increment below turns into 1.
            view = new ScreenViewEvent { screenIdentifier = screenIdentifier };
            record.data.screenViewEvents.Add(view);
        }

        view.timesViewed += 1;
        record.SaveData();
        // The count already includes this view, so a first visit asks Fires with 1. The main menu
        // also raises on every view, whatever the count, while the player still has the default
        // name.
        if (trigger.Fires(view.timesViewed) || (screenIdentifier == StringConstants.TemplateMainMenu && profile.name == StringConstants.DefaultUserName))
        {
            trigger.screenViewedFtueEvent?.Raise(screenIdentifier);
        }
    }

    /// <summary>
    /// A level's introduction greets the hero by name, so while the name is still to be signed it waits: the
    /// level counts as seen only once the hero has a name, and the menu asks again when a dialogue closes.
    /// </summary>
    public void MapLevelLoaded()
    {
        if (Record() is not { } record || Profile() is not { } profile || profile.name == StringConstants.DefaultUserName
            || CommonData.storyLevels?.GetCurrentLevelConfigPlaying()?.levelId is not { } levelId)
        {
            return;
        }

        if (record.data.levelIdsSeen.Contains(levelId))
        {
            return;
        }

        // Saved before the raise, so a handler that leads back here finds the level already seen.
        record.data.levelIdsSeen.Add(levelId);
        record.SaveData();
        triggers.firstTimeMapLevelTrigger?.ftueGameEvent?.Raise(FtueGameEventType.FirstTimeSeeingMapLevel);
    }

    public void GameLost()
    {
        // Without a trigger the method stops before recording, so the event can still happen
        // later.
        if (Record() is not { } record || Profile() == null || triggers.firstTimeHeroLifeLostTrigger is not { } trigger
            || HasHappened(record, FtueGameEventType.FirstTimeHeroLifeLost))
        {
            return;
        }

        RecordEvent(record, FtueGameEventType.FirstTimeHeroLifeLost);
        trigger.ftueGameEvent?.Raise(FtueGameEventType.FirstTimeHeroLifeLost);
    }

    public void PowerUpUnlocked(string powerUpId)
    {
        Logger.Debug("POWERUP IUNLOCKED:: " + powerUpId + " 1");
        if (Record() is not { } record || Profile() == null || string.IsNullOrEmpty(powerUpId)
            || triggers.firstTimePowerUpUnlockedTrigger is not { } trigger)
        {
            return;
        }

        // Must be tested before the id is added below: an empty list is what marks the first
        // power-up found.
        if (record.data.powerUpIdsFound.Count == 0)
        {
            // A failing handler is only logged, so the id is still stored.
            try
            {
                trigger.ftueGameEvent?.Raise(FtueGameEventType.FirstTimeHeroUnlockedSpell);
            }
            catch (Exception e)
            {
                Logger.Error("Error: " + e.Message);
            }
        }

        record.data.powerUpIdsFound.Add(powerUpId);
        record.SaveData();
    }

    public void HeroLevelUpAvailable()
    {
        // Only a hero at level 1 can have a first level-up ahead; a null profile fails the pattern
        // too.
        if (Profile() is not { level: 1 } profile || Curves is not { } curves)
        {
            return;
        }

        if (new HeroLevelling(curves).CanLevelUp(profile))
        {
            FireOnce(triggers.firstTimeHeroLevelUpAvailableTrigger, FtueGameEventType.FirstTimeHeroLevelUpAvailable);
        }
    }

    public void HeroSkillPointAvailable()
    {
        // Points are waiting and no skill has been learned: 1 point with 0 skills fires, 1 point
        // with 1 skill does not.
        if (Profile() is { skillPoints: > 0, skills.Count: 0 })
        {
            FireOnce(triggers.firstTimeHeroSkillPointTrigger, FtueGameEventType.FirstTimeHeroSkillPoint);
        }
    }

    public void HeroPowerUpIsNew()
    {
        // An inventory that is not loaded counts as empty.
        if ((CommonData.inventory?.data?.inventoryState.cardInventory.Count ?? 0) == 0)
        {
            FireOnce(triggers.firstTimeHeroSpellEquip, FtueGameEventType.FirstTimeHeroEquipSpell);
        }
    }

    /// <summary>
    /// Compares the type, because two events are equal only by id and each instance makes its own.
    /// </summary>
    private static bool HasHappened(DBStruct<FTUEUserEvents> record, FtueGameEventType type) =>
        record.data.gameEvents.Exists(e => e.eventType == type);

    private static void RecordEvent(DBStruct<FTUEUserEvents> record, FtueGameEventType type)
    {
        // Qualified because Quillrush.Events has a type of the same name, which is the channel.
        record.data.gameEvents.Add(new Model.FtueGameEvent { eventType = type });
        record.SaveData();
    }

    /// <summary>The tutorial record, only when it belongs to the loaded profile.</summary>
    private static DBStruct<FTUEUserEvents>? Record()
    {
        var record = CommonData.ftueEvents;
        var profile = CommonData.currentUser?.data;
        return record?.data != null && profile != null && record.data.userId == profile.id ? record : null;
    }

    /// <summary>
    /// Non-null only together with a matching record, so callers that test this need no separate
    /// record check.
    /// </summary>
    private static UserData? Profile() => Record() == null ? null : CommonData.currentUser?.data;

    private void FireOnce(GameEventFtueTrigger? trigger, FtueGameEventType type)
    {
        if (Record() is not { } record || trigger?.ftueGameEvent is not { } channel || HasHappened(record, type))
        {
            return;
        }

        // The event is recorded after the raise even when a handler throws, so a failing tutorial
        // is not tried again. With no channel the method has already returned and nothing is
        // recorded.
        try
        {
            channel.Raise(type);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
        }

        RecordEvent(record, type);
    }
}
