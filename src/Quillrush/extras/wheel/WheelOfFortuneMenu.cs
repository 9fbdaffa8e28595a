using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>The daily prize wheel, over the shop. The spin is spent when it starts: leaving before the claim loses the prize.</summary>
public sealed class WheelOfFortuneMenu : MenuState<WheelOfFortuneMenuGUI>
{
    public WheelOfFortuneMenu()
    {
        _isShopState = true;
    }

    protected override string TemplateKey => StringConstants.TemplateWheelOfFortuneMenu;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    protected override void Shown(WheelOfFortuneMenuGUI menu)
    {
        if (menu.wheelOfFortune != null)
        {
            menu.wheelOfFortune.didStartWheelSpin = () => CommonData.currentUser?.data?.DecrementWheelOfFortuneSpins();
        }
    }
}
