/*
 * Spawns the welcome screen, hides it on Suspend, shows it again on Resume and removes it when the
 * state leaves the stack. A press of the play button is logged, shown on the screen and reported
 * as handled; the state stack is not touched here.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>The first screen after start-up until hero selection and the main menu take its place.</summary>
public sealed class Welcome : BaseState
{
    public const string TemplateKey = "WelcomeMenu";

    private WelcomeGUI? _menu;

    public WelcomeGUI? Menu => _menu;

    public override void Initialize()
    {
        _menu = SpawnUI<WelcomeGUI>(TemplateKey);
        ShowUI();
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results) => ShowUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        return null;
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        // The base class goes first; an event it handles does not reach the play button check.
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (_menu != null && source == _menu.PlayButton)
        {
            Logger.Debug("Welcome: play pressed");
            _menu.ShowPressed();
            return true;
        }

        return false;
    }
}
