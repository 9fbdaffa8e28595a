using Quillrush.Engine.Hosting;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Time;
using Quillrush.Engine.Tweens;

namespace Quillrush.Engine.Scene;

/// <summary>
/// The tree of scene objects that the host updates and draws each frame, with its routines.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly Stack<List<Component>> _spareLists = new();

    /// <param name="context">The game the scene belongs to; a sub-scene (an offscreen map) shares its owner's.</param>
    public Scene(EngineContext context)
    {
        Context = context;
        Routines = new RoutineScheduler(() => Clock);
    }

    public EngineContext Context { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; } = new();

    /// <summary>The clock of the game that runs this scene.</summary>
    public GameClock Clock => Context.Clock;

    internal List<SceneObject> Roots => _roots;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Every live component of type T, active or not, in tree order.</summary>
    public IEnumerable<T> FindAll<T>()
        where T : class => _roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>());

    public T? FindFirst<T>()
        where T : class => FindAll<T>().FirstOrDefault();

    public SceneObject? FindObject(string name) =>
        _roots.ToArray().SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Name == name);

    /// <summary>Runs one frame of behaviour: Start and Update of every active component, then routines, then LateUpdate.</summary>
    public void Update()
    {
        var components = RentActiveComponents();
        try
        {
            foreach (var component in components)
            {
                if (component.IsActiveAndEnabled && !component.Started)
                {
                    component.Started = true;
                    component.Start();
                }
            }

            foreach (var component in components)
            {
                if (component.IsActiveAndEnabled)
                {
                    component.Update();
                }
            }

            Routines.Step(RoutinePhase.Update);

            foreach (var component in components)
            {
                if (component.IsActiveAndEnabled)
                {
                    component.LateUpdate();
                }
            }
        }
        finally
        {
            ReturnComponents(components);
        }
    }

    public void FixedUpdate() => Broadcast(c => c.FixedUpdate());

    public void OnGui() => Broadcast(c => c.OnGui());

    public void ApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    public void ApplicationFocus(bool hasFocus) => Broadcast(c => c.OnApplicationFocus(hasFocus));

    public void ApplicationQuit() => Broadcast(c => c.OnApplicationQuit());

    /// <summary>Runs the routines waiting for the end of the frame (after drawing).</summary>
    public void EndOfFrame() => Routines.Step(RoutinePhase.EndOfFrame);

    /// <summary>Destroys every object that is not marked persistent.</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.Persistent)
            {
                SceneObject.Destroy(root);
            }
        }
    }

    internal void AddRoot(SceneObject sceneObject) => _roots.Add(sceneObject);

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    private void Broadcast(Action<Component> call)
    {
        var components = RentActiveComponents();
        try
        {
            foreach (var component in components)
            {
                if (component.IsActiveAndEnabled)
                {
                    call(component);
                }
            }
        }
        finally
        {
            ReturnComponents(components);
        }
    }

    /// <summary>
    /// The active components in tree order, in a list reused from frame to frame (a frame walks a few hundred
    /// components several times; fresh lists and boxed enumerators made most of its garbage). A call made from
    /// inside a walk gets a list of its own.
    /// </summary>
    private List<Component> RentActiveComponents()
    {
        var list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
        for (var i = 0; i < _roots.Count; i++)
        {
            Collect(_roots[i], list);
        }

        return list;
    }

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private static void Collect(SceneObject node, List<Component> list)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        list.AddRange(node.Components);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], list);
        }
    }
}
