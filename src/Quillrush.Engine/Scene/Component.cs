using System.Collections;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Routines;

namespace Quillrush.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Life cycle: Awake (on add), OnEnable, Start (before the
/// first Update), Update each frame while enabled and active, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public RectTransform Rect => SceneObject.Rect;

    public string Name => SceneObject.Name;

    /// <summary>The running game this component belongs to: its clock, input, sound, preferences.</summary>
    public EngineContext Context => SceneObject.Scene.Context;

    internal bool Started { get; set; }

    internal bool EnabledCallbackRaised { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled flag of this component alone; it runs only when its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public Routine StartRoutine(IEnumerator routine) => SceneObject.Scene.Routines.Start(this, routine);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the component's routine API beside StartRoutine.")]
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Scene.Routines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>The immediate-mode GUI pass, once per drawn frame.</summary>
    protected internal virtual void OnGui()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
