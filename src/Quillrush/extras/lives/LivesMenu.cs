using Quillrush.Engine.Scene;
using Quillrush.UI;

namespace Quillrush.State;

/// <summary>The hero's lives in full over the screen that opened it: each heart's wait and the advert that returns one.</summary>
public sealed class LivesMenu : MenuState<LivesMenuGUI>
{
    public const string Key = "LivesMenu";

    public LivesMenu()
    {
        // The screen below stays in view behind the dimmed backdrop.
        hideUIOnSuspend = false;
    }

    protected override string TemplateKey => Key;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        if (Menu?.panel is not { } panel || source == null || source != panel.watchAdButton?.SceneObject)
        {
            return false;
        }

        panel.DidTapWatchAdButton();
        return true;
    }
}
