/*
 * Pairs template keys with the functions that build their screens, in the tuple form the TestGame
 * constructor takes, so a test registers just the screens its states will look up. The Placeholder
 * method is for tests that need a screen object but none of its content.
 */
using Quillrush.Engine.Scene;
using Quillrush.Extras;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.App;

internal static class TestScreens
{
    public static readonly (string, ScreenTemplate) SingleLabel = (StringConstants.TemplateSingleLabelMenu, SingleLabelScreen.Build);

    /// <summary>
    /// Content is loaded while the type initialises, so an exception here would also fail tests
    /// that use another field of this class.
    /// </summary>
    public static readonly (string, ScreenTemplate) ShopMenu = (StringConstants.TemplateShopMenu, ShopScreen.For(ShopContent.Load(), WheelContent.Load()));

    public static readonly (string, ScreenTemplate) WheelOfFortuneMenu = (StringConstants.TemplateWheelOfFortuneMenu, WheelScreen.For(WheelContent.Load()));

    public static readonly (string, ScreenTemplate) SettingsMenu = (StringConstants.TemplateSettingsMenu, SettingsScreen.Build);

    public static readonly (string, ScreenTemplate) SpeechDialogueWindow = (StringConstants.TemplateSpeechDialogueWindow, SpeechDialogueScreen.Build);

    public static readonly (string, ScreenTemplate) DialogueCharacterContainer = (StringConstants.DialogueCharacterContainer, SpeechDialogueScreen.BuildCharacterContainer);

    /// <summary>A bare screen with a controller the states can look for, for tests about the stack alone.</summary>
    public static SceneObject Placeholder(SceneObject parent)
    {
        var root = new SceneObject("Placeholder", parent);
        root.AddComponent<BareMenu>();
        return root;
    }

    public sealed class BareMenu : Component
    {
    }
}
