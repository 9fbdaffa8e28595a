using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>The shop: gems turned into coins or skill points, and the way to the daily prize wheel.</summary>
public sealed class Shop : MenuState<ShopMenuGUI>
{
    public Shop()
    {
        _isShopState = true;
    }

    protected override string TemplateKey => StringConstants.TemplateShopMenu;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    public const string GemsTitle = "Earning gems";
    public const string GemsMessage =
        "Win story battles: a win can bring 1 to 4 gems. Spin the prize wheel here, free once a day. Top the weekly leaderboard: the best players get gems.";

    private bool _explained;

    /// <summary>Opened from the gems' "+": the shop says first how gems are earned.</summary>
    public bool ExplainsGems { get; init; }

    protected override void Shown(ShopMenuGUI menu)
    {
        base.Shown(menu);
        ExplainGemsIfAsked(ExplainsGems && !_explained);
    }

    /// <summary>The page on earning gems, over the shop.</summary>
    public void ExplainGemsIfAsked(bool asked)
    {
        if (!asked)
        {
            return;
        }

        _explained = true;
        AlertDialog.Show(Context.Scene, GemsTitle, GemsMessage, ["OK"]);
    }

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        if (source == null || source != Menu?.wheelOfFortuneButton)
        {
            return false;
        }

        manager.PushState(new WheelOfFortuneMenu());
        return true;
    }
}
