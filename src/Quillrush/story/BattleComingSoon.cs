using Quillrush.Model;

namespace Quillrush.State;

/// <summary>Where a story battle opens until the battle screens are in: it names the game about to be fought.</summary>
public sealed class BattleComingSoon : PlaceholderState
{
    public BattleComingSoon(GameInfo gameInfo)
    {
        GameInfo = gameInfo;
    }

    public GameInfo GameInfo { get; }

    protected override string Title => "Battle vs " + GameInfo.Opponent.DisplayName;
}
