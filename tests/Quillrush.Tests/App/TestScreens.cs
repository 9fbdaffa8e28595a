using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.App;

internal static class TestScreens
{
    public static readonly (string, ScreenTemplate) SingleLabel = (StringConstants.TemplateSingleLabelMenu, SingleLabelScreen.Build);

    public static readonly (string, ScreenTemplate) PlaceholderMenu = (Quillrush.State.PlaceholderState.TemplateKey, PlaceholderScreen.Build);

    public static readonly (string, ScreenTemplate) SpeechDialogueWindow = (StringConstants.TemplateSpeechDialogueWindow, SpeechDialogueScreen.Build);

    public static readonly (string, ScreenTemplate) DialogueCharacterContainer = (StringConstants.DialogueCharacterContainer, SpeechDialogueScreen.BuildCharacterContainer);

    /// <summary>A bare screen with the controllers the states look for, for tests about the stack alone.</summary>
    public static SceneObject Placeholder(SceneObject parent)
    {
        var root = new SceneObject("Placeholder", parent);
        root.AddComponent<PlaceholderGUI>();
        return root;
    }
}
