using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.State;

/// <summary>
/// Grants a game's rewards to the hero, each once: as its animation lands, or all that is left when the
/// results close early, so a quick tap never loses what the game earned.
/// </summary>
public sealed class ResultsRewards
{
    private readonly GameResults.Results _results;
    private readonly DBStruct<UserData>? _profile;
    private bool _coins;
    private bool _xp;
    private bool _gems;

    public ResultsRewards(GameResults.Results results, DBStruct<UserData>? profile)
    {
        _results = results;
        _profile = profile;
    }

    public bool AllGranted => _coins && _xp && _gems;

    public void GrantCoins() => Grant(ref _coins, _results.GoldReward, p => p.SetCoins(p.coins + _results.GoldReward));

    public void GrantXp() => Grant(ref _xp, _results.XpReward, p => p.xp += _results.XpReward);

    public void GrantGems() => Grant(ref _gems, _results.GemReward, p => p.SetGems(p.gems + _results.GemReward));

    public void GrantRemaining()
    {
        GrantCoins();
        GrantXp();
        GrantGems();
    }

    /// <summary>Adds a newly unlocked card to the cards found and saves the inventory; false when there is none to add.</summary>
    public bool UnlockCard(Inventory inventory)
    {
        var card = _results.CardUnlocked;
        if (card == null || string.IsNullOrEmpty(card.GetPowerup()?.id) || inventory.inventoryState.cardsFound.Contains(card))
        {
            return false;
        }

        inventory.inventoryState.cardsFound.Add(card);
        inventory.Save();
        Logger.Debug($"Card unlocked: {card.itemIdentifier}");
        return true;
    }

    private void Grant(ref bool granted, int amount, Action<UserData> apply)
    {
        if (granted)
        {
            return;
        }

        granted = true;
        if (amount <= 0 || _profile == null)
        {
            return;
        }

        apply(_profile.data);
        _profile.SaveData();
    }
}
