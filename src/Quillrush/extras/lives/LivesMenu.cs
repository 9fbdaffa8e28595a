using Quillrush.Engine.Scene;
using Quillrush.UI;

namespace Quillrush.State;

/// <summary>The hero's lives in full over the screen that opened it: each heart's wait and the advert that returns one.</summary>
public sealed class LivesMenu : BaseState
{
    public const string TemplateKey = "LivesMenu";

    public LivesMenu()
    {
        // The screen below stays in view behind the dimmed backdrop.
        hideUIOnSuspend = false;
    }

    public LivesMenuGUI? Menu { get; private set; }

    public override void Initialize()
    {
        Menu ??= SpawnUI<LivesMenuGUI>(TemplateKey);
        ShowUI();
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results) => ShowUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        Menu = null;
        return new StateExitValue(typeof(LivesMenu), null);
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (Menu != null && source != null && source == Menu.closeButton)
        {
            manager.PopState();
            return true;
        }

        if (Menu?.panel != null && source != null && source == Menu.panel.watchAdButton?.SceneObject)
        {
            Menu.panel.DidTapWatchAdButton();
            return true;
        }

        return false;
    }
}
