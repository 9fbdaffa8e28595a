using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.State;

/// <summary>The stack of states; only the top one is active. The root state stays at the bottom.</summary>
public sealed class StateManager
{
    private readonly Stack<BaseState> stateStack = new();

    public StateManager(EngineContext context)
    {
        Context = context;
        stateStack.Push(new BaseState { manager = this });
    }

    /// <summary>The running game the states belong to.</summary>
    public EngineContext Context { get; }

    public int Count => stateStack.Count;

    /// <summary>The stack from top to bottom, for diagnostics and tests.</summary>
    public IReadOnlyList<BaseState> States => [.. stateStack];

    public void PushState(BaseState newState)
    {
        newState.manager = this;
        if (newState.hideUIOnSuspend)
        {
            CurrentState().Suspend();
        }

        stateStack.Push(newState);
        newState.Initialize();
    }

    public void PopState()
    {
        var exitValue = CurrentState().Cleanup();
        stateStack.Pop();
        CurrentState().Resume(exitValue);
    }

    public void SwapState(BaseState newState)
    {
        newState.manager = this;
        CurrentState().Cleanup();
        stateStack.Pop();
        stateStack.Push(newState);
        newState.Initialize();
    }

    public void ClearStack(BaseState newState)
    {
        while (stateStack.Count > 1)
        {
            PopState();
        }

        SwapState(newState);
    }

    public BaseState CurrentState() => stateStack.Peek();

    public void Update() => CurrentState().Update();

    public void FixedStep() => CurrentState().FixedStep();

    public void DrawGui() => CurrentState().DrawGui();

    public void ApplicationQuitting() => CurrentState().ApplicationQuitting();

    public void ApplicationPaused() => CurrentState().ApplicationPaused();

    public void ApplicationFocusChanged(bool hasFocus) => CurrentState().ApplicationFocusChanged(hasFocus);

    public void HandleUIEvent(SceneObject? source, object? eventData) => CurrentState().HandleUIEvent(source, eventData);

    /// <summary>Escape closes the top alert as its first button (the cancel or the only one) would; otherwise the current state decides.</summary>
    public void Back(Scene scene)
    {
        if (scene.FindAll<AlertDialog>().LastOrDefault(a => a.IsActiveAndEnabled) is { } top)
        {
            top.Close(0);
            return;
        }

        CurrentState().Back();
    }

    /// <summary>Enter or Space closes the top alert as its last button (the one that agrees) would; otherwise the current state decides.</summary>
    public void Confirm(Scene scene)
    {
        if (scene.FindAll<AlertDialog>().LastOrDefault(a => a.IsActiveAndEnabled) is { } top)
        {
            top.Close(Math.Max(0, top.Buttons.Count - 1));
            return;
        }

        CurrentState().Confirm();
    }
}
