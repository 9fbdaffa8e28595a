using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.State;

namespace Quillrush.Story;

/// <summary>
/// Finds the tutorial's dialogues by id and queues cut scenes for the current state, one per frame, so a
/// dialogue asked for from any thread opens on the main thread over whatever screen is up.
/// </summary>
public sealed class SpeechManager : Component
{
    public readonly SpeechObject[] speeches;

    private readonly Dictionary<string, SpeechObject> _lookup = new(StringComparer.Ordinal);
    private readonly Queue<CutScene> _queue = new();
    private readonly object _queueLock = new();

    public SpeechManager(IEnumerable<SpeechObject> speeches)
    {
        this.speeches = speeches.ToArray();

        // A later entry with the same id replaces an earlier one.
        foreach (var speech in this.speeches)
        {
            _lookup[speech.speechId] = speech;
        }
    }


    public int QueuedCount
    {
        get
        {
            lock (_queueLock)
            {
                return _queue.Count;
            }
        }
    }

    public SpeechObject? LookUpById(string id) => _lookup.GetValueOrDefault(id);

    public void ShowSpeech(CutScene cutScene)
    {
        lock (_queueLock)
        {
            _queue.Enqueue(cutScene);
        }
    }

    /// <summary>Queues the dialogue of that id; false when there is no such dialogue.</summary>
    public bool ShowSpeech(string speechId)
    {
        var speech = LookUpById(speechId);
        if (speech == null)
        {
            return false;
        }

        ShowSpeech(speech.ToCutScene());
        return true;
    }

    /// <summary>Hands the oldest queued cut scene to the current state of <paramref name="states"/>.</summary>
    public void HandOverNext(StateManager states)
    {
        CutScene? next;
        lock (_queueLock)
        {
            if (!_queue.TryDequeue(out next))
            {
                return;
            }
        }

        states.HandleUIEvent(SceneObject, next);
    }

    protected override void Update()
    {
        if (CommonData.mainGame is { } game)
        {
            HandOverNext(game.stateManager);
        }
    }
}
