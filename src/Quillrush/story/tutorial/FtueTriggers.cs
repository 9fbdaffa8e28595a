using System.Text.Json.Serialization;
using Quillrush.Events;

namespace Quillrush.Model;

public enum RequiredEquality
{
    Equals = 0,
    GreaterThanOrEqual = 1,
}

/// <summary>Fires when a screen has been shown a number of times (see <see cref="Fires"/>).</summary>
public sealed class ScreenViewedFtueTrigger
{
    public string screenIdentifier = string.Empty;
    public int viewsRequiredToTrigger = 1;
    public int numberOfTimesToTrigger = 1;
    public RequiredEquality requiredEquality;

    [JsonIgnore]
    public ScreenViewedFtueEvent? screenViewedFtueEvent;

    /// <summary>"At least" fires on every showing up to the required count, not after it.</summary>
    public bool Fires(int timesViewed) => requiredEquality == RequiredEquality.Equals
        ? timesViewed == viewsRequiredToTrigger
        : viewsRequiredToTrigger >= timesViewed;
}

/// <summary>Fires a first-time game event on its channel.</summary>
public sealed class GameEventFtueTrigger
{
    public FtueGameEventType ftueGameEventType;
    public int occurrencesToTrigger = 1;

    [JsonIgnore]
    public Events.FtueGameEvent? ftueGameEvent;
}

/// <summary>The tutorial's triggers as shipped in content/tutorial/triggers.json; an absent trigger never fires.</summary>
public sealed class FtueTriggers
{
    public const string FileName = "triggers.json";

    public List<ScreenViewedFtueTrigger> screenViewedFtues = [];
    public GameEventFtueTrigger? firstTimeHeroLifeLostTrigger;
    public GameEventFtueTrigger? firstTimeMapLevelTrigger;
    public GameEventFtueTrigger? firstTimePowerUpUnlockedTrigger;
    public GameEventFtueTrigger? firstTimeHeroLevelUpAvailableTrigger;
    public GameEventFtueTrigger? firstTimeHeroSpellEquip;
    public GameEventFtueTrigger? firstTimeHeroSkillPointTrigger;

    public IEnumerable<GameEventFtueTrigger> GameEventTriggers() =>
        new[]
        {
            firstTimeHeroLifeLostTrigger, firstTimeMapLevelTrigger, firstTimePowerUpUnlockedTrigger,
            firstTimeHeroLevelUpAvailableTrigger, firstTimeHeroSpellEquip, firstTimeHeroSkillPointTrigger,
        }.OfType<GameEventFtueTrigger>();

    /// <summary>Puts every trigger on the two shared channels the game's listeners hear.</summary>
    public FtueTriggers ConnectTo(ScreenViewedFtueEvent screenViewed, Events.FtueGameEvent gameEvent)
    {
        foreach (var trigger in screenViewedFtues)
        {
            trigger.screenViewedFtueEvent = screenViewed;
        }

        foreach (var trigger in GameEventTriggers())
        {
            trigger.ftueGameEvent = gameEvent;
        }

        return this;
    }
}
