/*
 * Polls a task on each update and leaves the stack once it has ended. PopState calls Cleanup,
 * which removes the label and wraps the task in Results, and then passes that value to Resume of
 * the state underneath.
 */
using Quillrush.UI.Menus;
using Quillrush.Utilities;

namespace Quillrush.State;

/// <summary>Shows a one-line label while a task runs, then hands the finished task to the state below.</summary>
public sealed class WaitForTask : BaseState
{
    public readonly string waitText;
    public readonly bool useDots;
    public readonly Task task;
    public SingleLabelGUI? menuComponent;

    public WaitForTask(Task task, string waitText, bool useDots)
    {
        this.task = task;
        this.waitText = waitText;
        this.useDots = useDots;
    }

    public override void Initialize()
    {
        menuComponent = SpawnUI<SingleLabelGUI>(StringConstants.TemplateSingleLabelMenu);
        UpdateLabel();
    }

    public override void Update()
    {
        // Also true for a failed or cancelled task, so the receiver has to inspect how it ended.
        if (task.IsCompleted)
        {
            manager.PopState();
            return;
        }

        UpdateLabel();
    }

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        // ClearStack can pop this state early, so the task handed over may still be running.
        return new StateExitValue(typeof(WaitForTask), new Results(task));
    }

    /// <summary>
    /// At 7.4 seconds the dots are 7 % 3 + 1 = 2.
    /// </summary>
    private void UpdateLabel() => menuComponent?.SetLabel(useDots ? waitText + StringHelper.CycleDots(Context.Clock, 3) : waitText);

    public sealed class Results
    {
        public readonly Task task;

        public Results(Task task)
        {
            this.task = task;
        }
    }
}
