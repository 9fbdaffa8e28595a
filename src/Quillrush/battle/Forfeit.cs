using Quillrush.Engine.Storage;

namespace Quillrush.State;

/// <summary>A battle given up, from the pause dialog or by leaving the game during it, costs a life and is announced.</summary>
public static class Forfeit
{
    public const string Title = "Game Forfeit";
    public const string Detail = "Your last game was forfeited";
    public const string Icon = "icon_shield_broken";

    public static void Charge()
    {
        CommonData.currentUser?.data.SetLifeUnavailable();
        CommonData.currentUser?.SaveData();
        CommonData.mainGame?.topMessageBar?.DisplayMessage(Title, Detail, Icon);
    }

    /// <summary>A battle still marked as running when the game starts was abandoned.</summary>
    public static void ChargeAbandoned()
    {
        if (Preferences.Current.GetInt(Gameplay.GamePlayStartedKey, 0) <= 0)
        {
            return;
        }

        Charge();
        Preferences.Current.SetInt(Gameplay.GamePlayStartedKey, 0);
        Preferences.Current.Save();
    }
}
