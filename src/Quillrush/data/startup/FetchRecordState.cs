using Quillrush.Database;
using Quillrush.Services.Firebase;

namespace Quillrush.State;

/// <summary>
/// One step of the start-up: fetches one of the player's records from the remote database through a
/// record wait, acts on what came back, and pops itself so <see cref="Startup"/> takes the next step.
/// </summary>
public abstract class FetchRecordState<T> : BaseState
    where T : new()
{
    public readonly string userID;

    protected FetchRecordState(string userID)
    {
        this.userID = userID;
    }

    protected abstract string Path { get; }

    protected static FirebaseApp App =>
        CommonData.app ?? throw new InvalidOperationException("the remote-services application is not created");

    public override void Initialize() => manager.PushState(new WaitingForDBLoad<T>(Path, new FirebaseStore(App)));

    public override void Resume(StateExitValue? results)
    {
        if (results?.sourceState == typeof(WaitingForDBLoad<T>) && results.data is WaitingForDBLoad<T>.Results loaded)
        {
            OnLoaded(loaded.results, loaded.wasSuccessful);
        }

        manager.PopState();
    }

    public override StateExitValue? Cleanup() => new(GetType(), null);

    /// <summary>Acts on the fetch: a record, success without a record, or failure (time-out included).</summary>
    protected abstract void OnLoaded(T? record, bool wasSuccessful);

    protected static DBStruct<TRecord> Wrap<TRecord>(string directory, string name)
        where TRecord : new() => new(directory, name, new FirebaseStore(App));
}
