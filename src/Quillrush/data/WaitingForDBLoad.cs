/*
 * Initialize starts the fetch, HandleResult stores its outcome, and Update polls isComplete and
 * the deadline until it pops the state. Cleanup then returns the path, the parsed record and the
 * success flag as Results.
 */
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.UI.Menus;
using Quillrush.Utilities;

namespace Quillrush.State;

/// <summary>Fetches one record from a store behind a "Loading" label, giving up after four seconds.</summary>
public sealed class WaitingForDBLoad<T> : BaseState
    where T : new()
{
    public const float TimeoutSeconds = 4.0f;

    public T? result;
    public readonly string path;
    public bool isComplete;
    public bool wasSuccessful;
    public readonly IStore database;
    public SingleLabelGUI? menuComponent;
    public float timeoutTime;

    public WaitingForDBLoad(string path, IStore db)
    {
        this.path = path;
        database = db;
    }

    public override void Initialize()
    {
        // Set before Fetch, which may finish before it returns and would then find no handler.
        database.CompletionHandler = HandleResult;
        _ = database.Fetch(path);
        menuComponent = SpawnUI<SingleLabelGUI>(StringConstants.TemplateSingleLabelMenu);
        timeoutTime = Context.Clock.RealtimeNow + TimeoutSeconds;
    }

    public override void Update()
    {
        // Started at 10.0, the wait ends on the first update after 14.0. On a timeout
        // wasSuccessful is still false and result is still its default.
        if (isComplete || Context.Clock.RealtimeNow > timeoutTime)
        {
            manager.PopState();
            return;
        }

        menuComponent?.SetLabel(StringConstants.LabelLoading + StringHelper.CycleDots(Context.Clock, 3));
    }

    public override StateExitValue? Cleanup()
    {
        // Detaches this state, so a fetch that ends after the timeout no longer reaches it.
        database.CompletionHandler = null;
        DestroyUI();
        return new StateExitValue(typeof(WaitingForDBLoad<T>), new Results(path, result, wasSuccessful));
    }

    private void HandleResult(bool isSuccessful, string? json)
    {
        wasSuccessful = isSuccessful;
        // An absent record counts as a success with result left at its default.
        if (isSuccessful && !string.IsNullOrEmpty(json))
        {
            // If parsing throws, isComplete is not yet set; StoreHandler catches the exception and
            // calls again with false, which resets wasSuccessful and completes the wait.
            result = ParseResult(json);
        }

        isComplete = true;
    }

    private static T ParseResult(string json) => JsonUtility.FromJson<T>(json);

    public sealed class Results
    {
        public readonly string path;
        public readonly T? results;
        public readonly bool wasSuccessful;

        public Results(string path, T? results, bool wasSuccessful)
        {
            this.path = path;
            this.results = results;
            this.wasSuccessful = wasSuccessful;
        }
    }
}
