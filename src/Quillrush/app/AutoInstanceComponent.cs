using Quillrush.Engine.Scene;

namespace Quillrush;

/// <summary>
/// A component that exists once per run: found in the scene, or created on first use on its own
/// persistent scene object, so plain objects (states, services) can host routines on it.
/// </summary>
public abstract class AutoInstanceComponent<T> : Component
    where T : AutoInstanceComponent<T>, new()
{
    private static T? _instance;
    private static bool destroyed;

    public static T instance
    {
        get
        {
            if (_instance == null || destroyed)
            {
                var found = Scene.Active.FindFirst<T>();
                if (found == null)
                {
                    var host = new SceneObject("Auto instance: " + typeof(T).Name);
                    found = host.AddComponent<T>();
                }

                found.SceneObject.Persistent = true;
                _instance = found;
                destroyed = false;
            }

            return _instance;
        }
    }

    protected override void Awake()
    {
        if (_instance == null || destroyed)
        {
            _instance = (T)this;
            destroyed = false;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            destroyed = true;
        }
    }
}
