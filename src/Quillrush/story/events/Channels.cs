using Quillrush.Model;
using R3;

namespace Quillrush.Events;

public readonly record struct HealthPointsChange(string UserId, float Delta, bool IsAttack);

public readonly record struct PowerupActivation(Powerup Powerup, User User, bool IsActivated);

/// <summary>Word damage (negative delta, attack) and heals (positive delta) in battle.</summary>
public sealed class HealthPointsChangedEvent : EventChannel<HealthPointsChange>
{
    public void Raise(string userId, float delta, bool isAttack) => Raise(new HealthPointsChange(userId, delta, isAttack));
}

/// <summary>A skill upgrade completed.</summary>
public sealed class HeroSkillAddedEvent : EventChannel<Unit>
{
    public void Raise() => Raise(Unit.Default);
}

/// <summary>A card was equipped or removed.</summary>
public sealed class InventoryChangedEvent : EventChannel<Unit>
{
    public void Raise() => Raise(Unit.Default);
}

/// <summary>A powerup started or ended on a participant.</summary>
public sealed class PowerupActivatedEvent : EventChannel<PowerupActivation>
{
    public void Raise(Powerup powerup, User user, bool isActivated) => Raise(new PowerupActivation(powerup, user, isActivated));
}

/// <summary>A battle card slot was tapped.</summary>
public sealed class PowerupTappedInBattleEvent : EventChannel<Powerup>;

/// <summary>The tab bar moved to a tab.</summary>
public sealed class TabBarIndexChangedEvent : EventChannel<int>;

/// <summary>A tutorial trigger fired.</summary>
public sealed class FtueGameEvent : EventChannel<FtueGameEventType>;

/// <summary>A screen was viewed, by its identifier.</summary>
public sealed class ScreenViewedFtueEvent : EventChannel<string>;

/// <summary>
/// A speech that asks the player to type a text; the typed text is raised to the listeners.
/// The four texts dress the input dialog.
/// </summary>
public sealed class SpeechUserInputEvent : EventChannel<string>, BaseSpeechEvent
{
    public string inputDialogueTitleText = string.Empty;
    public string descriptionText = string.Empty;
    public string submitButtonText = string.Empty;
    public string inputPlaceholderText = string.Empty;
}
