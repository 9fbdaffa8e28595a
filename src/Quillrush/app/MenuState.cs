using Quillrush.Engine.Scene;

namespace Quillrush.State;

/// <summary>
/// A screen state that spawns its template once, hides while covered, is set up again each time it is shown,
/// and closes with its close button.
/// </summary>
public abstract class MenuState<TMenu> : BaseState
    where TMenu : Component
{
    public TMenu? Menu { get; private set; }

    protected abstract string TemplateKey { get; }

    protected abstract SceneObject? CloseButton { get; }

    public override void Initialize()
    {
        Menu ??= SpawnUI<TMenu>(TemplateKey);
        Shown(Menu);
        ShowUI();
    }

    public override void Resume(StateExitValue? results) => Initialize();

    public override void Suspend() => HideUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        Menu = null;
        return new StateExitValue(GetType(), null);
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (source != null && source == CloseButton)
        {
            manager.PopState();
            return true;
        }

        return HandleMenuEvent(source, eventData);
    }

    /// <summary>Sets the screen up for this showing.</summary>
    protected virtual void Shown(TMenu menu)
    {
    }

    protected virtual bool HandleMenuEvent(SceneObject? source, object? eventData) => false;
}
