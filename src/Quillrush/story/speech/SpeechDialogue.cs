using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// Shows one cut scene over the screen below, speech by speech. A speech with a tap event closes the
/// dialogue and hands the paused record down, so the screen below can point at the control to tap.
/// </summary>
public sealed class SpeechDialogue : BaseState
{
    private readonly CutScene _cutScene;
    private SpeechDialogueGUI? _window;
    private SpeechPaused? speechPaused;

    public SpeechDialogue(int speechIndex, CutScene cutScene)
    {
        currentSpeechIndex = speechIndex;
        _cutScene = cutScene;
        hideUIOnSuspend = false;
    }

    public int currentSpeechIndex { get; private set; }

    public bool isSpeechProcessing { get; private set; }

    public CutScene CutScene => _cutScene;

    public SpeechDialogueGUI? Window => _window;

    public override void Initialize()
    {
        if (gui == null)
        {
            _window = SpawnUI<SpeechDialogueGUI>(StringConstants.TemplateSpeechDialogueWindow);
            _window.States = manager;
        }

        CommonData.mainGame?.SpeechDialogueDidAppearTrigger(true);
        if (LoadSpeechAtIndex(currentSpeechIndex))
        {
            ShowUI();
        }
    }

    /// <summary>Starts the speech at that index; past the last one the dialogue closes (false).</summary>
    public bool LoadSpeechAtIndex(int idx)
    {
        if (idx < 0 || idx >= _cutScene.speeches.Length)
        {
            manager.PopState();
            return false;
        }

        isSpeechProcessing = true;
        Logger.Debug($"Dialogue speech {idx + 1} of {_cutScene.speeches.Length}: {_cutScene.speeches[idx].speechText}");
        _window?.InitForSpeech(_cutScene.speeches[idx], idx + 1, _cutScene.speeches.Length, () => isSpeechProcessing = false);
        return true;
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results)
    {
        if (LoadSpeechAtIndex(currentSpeechIndex))
        {
            ShowUI();
        }
    }

    public override StateExitValue? Cleanup()
    {
        CommonData.mainGame?.SpeechDialogueDidAppearTrigger(false);
        DestroyUI();
        _window = null;
        return new StateExitValue(typeof(SpeechDialogue), speechPaused);
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (eventData == null && _window != null && source == _window.NextButton)
        {
            if (!_window.SkipTyping() && !isSpeechProcessing)
            {
                GoToNextSpeech();
            }

            return true;
        }

        switch (eventData)
        {
            case SpeechUserTapEvent tap:
                currentSpeechIndex += 1;
                speechPaused = new SpeechPaused { currentIndex = currentSpeechIndex, cutScene = _cutScene, speechEvent = tap };
                manager.PopState();
                return true;
            case NextDialogueEvent:
                GoToNextSpeech();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Escape reads on, as a tap on the window does; while the name entry is open it waits for the name.</summary>
    public override bool Back() =>
        _window is { SingleInput.SceneObject.ActiveSelf: false } window && HandleUIEvent(window.NextButton, null);

    /// <summary>Enter or Space read on too.</summary>
    public override bool Confirm() => Back();

    private void GoToNextSpeech()
    {
        currentSpeechIndex += 1;
        LoadSpeechAtIndex(currentSpeechIndex);
    }
}
