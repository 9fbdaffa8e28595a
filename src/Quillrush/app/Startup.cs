/*
 * Shows the loading label for one second, then the welcome screen. Initialize starts a timer
 * routine and pushes WaitForTask on top of this state; the routine completes the task being waited
 * for. When WaitForTask exits, Resume recognises its type and spawns the welcome screen.
 */
using System.Collections;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The first state: shows the loading label, then the welcome screen. The full start-up sequence
/// (sign-in, records, configuration) replaces the wait once those services exist.
/// </summary>
public sealed class Startup : BaseState
{
    public const string WelcomeTemplateKey = "WelcomeMenu";
    private const float LabelSeconds = 1.0f;

    private WelcomeGUI? _welcome;

    public WelcomeGUI? Welcome => _welcome;

    public override void Initialize()
    {
        var loading = new TaskCompletionSource();
        // A state is not a scene component, so RoutineRunner hosts the routine.
        RoutineRunner.instance.StartRoutine(CompleteAfter(loading, LabelSeconds));
        manager.PushState(new WaitForTask(loading.Task, StringConstants.LabelLoading, true));
    }

    public override void Resume(StateExitValue? results)
    {
        // Only the return from the wait spawns the screen; a return from another state, or without
        // a result, shows the existing one again.
        if (results?.sourceState == typeof(WaitForTask))
        {
            _welcome = SpawnUI<WelcomeGUI>(WelcomeTemplateKey);
            ShowUI();
            return;
        }

        ShowUI();
    }

    public override void Suspend() => HideUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        return null;
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        // _welcome is null until the wait ends.
        if (_welcome != null && source == _welcome.PlayButton)
        {
            Logger.Debug("Welcome: play pressed");
            _welcome.ShowPressed();
            return true;
        }

        return false;
    }

    private static IEnumerator CompleteAfter(TaskCompletionSource source, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        source.SetResult();
    }
}
