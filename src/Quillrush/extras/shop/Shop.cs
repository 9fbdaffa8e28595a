using Quillrush.Engine.Scene;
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
