using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.State;

/// <summary>A battle given up, from the pause dialog or by leaving the game during it, costs a life and is announced.</summary>
public static class Forfeit
{
    public const string Title = "Game Forfeit";
    public const string Detail = "Your last game was forfeited";
    public const string Icon = SpriteNames.IconShieldBroken;

    public static void Charge()
    {
        Logger.Debug("Battle forfeited: a life spent");
        CommonData.currentUser?.data.SetLifeUnavailable();
        CommonData.currentUser?.SaveData();
        CommonData.mainGame?.topMessageBar?.DisplayMessage(Title, Detail, Icon);
    }

    /// <summary>A battle the server lost is nobody's forfeit: its running mark goes without a charge.</summary>
    public static void Excuse(Preferences preferences)
    {
        preferences.SetInt(Gameplay.GamePlayStartedKey, 0);
        preferences.Save();
    }

    /// <summary>A battle still marked as running when the game starts was abandoned.</summary>
    public static void ChargeAbandoned(Preferences preferences)
    {
        if (preferences.GetInt(Gameplay.GamePlayStartedKey, 0) <= 0)
        {
            return;
        }

        Charge();
        preferences.SetInt(Gameplay.GamePlayStartedKey, 0);
        preferences.Save();
    }
}
