using Quillrush.Engine.Scene;

namespace Quillrush.Engine.Animation;

/// <summary>
/// Plays clips on its object as named states. Transitions move between states on a trigger, on a bool flag,
/// or when a clip ends; a transition from no state in particular (<c>from: null</c>) applies in every state.
/// Triggers wait until a transition uses them. <see cref="ClipEnded"/> reports each clip that finishes.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = [];
    private readonly List<Transition> _transitions = [];
    private readonly HashSet<string> _triggers = [];
    private readonly Dictionary<string, bool> _flags = [];
    private AnimationClip? _current;
    private float _time;
    private bool _ended;

    /// <summary>The state's name when a clip finishes (non-looping clips only).</summary>
    public event Action<string>? ClipEnded;

    public string? CurrentState => _current?.Name;

    /// <summary>Progress of the current clip, 0..1 (looping clips wrap).</summary>
    public float NormalizedTime => _current == null || _current.Length <= 0 ? 1 : Math.Min(1, _time / _current.Length);

    public bool IsPlaying => _current != null && (_current.Loop || !_ended);

    /// <summary>Runs in real time, so a paused game still animates.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        DefaultState ??= clip.Name;
        return this;
    }

    public Animator OnTrigger(string trigger, string to, string? from = null) => Add(new Transition(from, to, trigger, null, false, false));

    public Animator WhenFlag(string flag, bool value, string to, string? from = null) => Add(new Transition(from, to, null, flag, value, false));

    /// <summary>Goes on to <paramref name="to"/> when the clip of <paramref name="from"/> ends.</summary>
    public Animator AfterEnd(string from, string to) => Add(new Transition(from, to, null, null, false, true));

    public void SetTrigger(string trigger) => _triggers.Add(trigger);

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public void SetBool(string flag, bool value) => _flags[flag] = value;

    public bool GetBool(string flag) => _flags.GetValueOrDefault(flag);

    /// <summary>Starts a state's clip from its beginning.</summary>
    public void Play(string state)
    {
        _current = _states.TryGetValue(state, out var clip) ? clip : throw new KeyNotFoundException($"animator on '{Name}' has no state '{state}'");
        _time = 0;
        _ended = false;
        Sample();
    }

    protected internal override void Start()
    {
        if (_current == null && DefaultState != null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void Update()
    {
        FollowTransitions(atEnd: false);
        if (_current == null || (_ended && !_current.Loop))
        {
            return;
        }

        var clock = SceneObject.Scene.Clock;
        _time += UseRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var length = _current.Length;
        if (_current.Loop && length > 0)
        {
            _time %= length;
        }

        Sample();
        if (!_current.Loop && _time >= length)
        {
            _ended = true;
            var ended = _current.Name;
            ClipEnded?.Invoke(ended);
            FollowTransitions(atEnd: true);
        }
    }

    private Animator Add(Transition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    private void Sample()
    {
        foreach (var track in _current!.Tracks)
        {
            track.Apply(SceneObject, _time);
        }
    }

    private void FollowTransitions(bool atEnd)
    {
        foreach (var transition in _transitions)
        {
            if (transition.From != null && transition.From != CurrentState)
            {
                continue;
            }

            if (transition.Trigger != null && _triggers.Remove(transition.Trigger))
            {
                Play(transition.To);
                return;
            }

            var flagHolds = transition.Flag != null && GetBool(transition.Flag) == transition.FlagValue && CurrentState != transition.To;
            if (flagHolds || (atEnd && transition.AtEnd))
            {
                Play(transition.To);
                return;
            }
        }
    }

    private sealed record Transition(string? From, string To, string? Trigger, string? Flag, bool FlagValue, bool AtEnd);
}
