/*
 * Closes the generic EventListener over one payload type per class, giving scenes concrete
 * components to attach; registering, unregistering and calling Response are inherited. Listeners
 * with the same payload type are told apart by the Event assigned to them.
 */
using Quillrush.Model;
using R3;

namespace Quillrush.Events;

public sealed class HealthPointsChangeEventListener : EventListener<HealthPointsChange>;

public sealed class HeroSkillAddedEventListener : EventListener<Unit>;

public sealed class InventoryChangedEventListener : EventListener<Unit>;

public sealed class PowerupActivatedEventListener : EventListener<PowerupActivation>;

public sealed class PowerupTappedInBattleEventListener : EventListener<Powerup>;

public sealed class TabBarIndexChangeEventListener : EventListener<int>;

public sealed class FtueGameEventListener : EventListener<FtueGameEventType>;

public sealed class ScreenViewedFtueEventListener : EventListener<string>;

public sealed class SpeechUserInputEventListener : EventListener<string>;
