namespace Quillrush.Events;

/// <summary>The tutorial's game events, stored as their integers.</summary>
public enum FtueGameEventType
{
    FirstTimeHeroLifeLost = 0,
    FirstTimeSeeingMapLevel = 1,
    FirstTimeHeroUnlockedSpell = 2,
    FirstTimeHeroLevelUpAvailable = 3,
    FirstTimeHeroSkillPoint = 4,
    FirstTimeHeroEquipSpell = 5,
}
