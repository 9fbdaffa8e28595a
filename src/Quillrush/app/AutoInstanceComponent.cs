using Quillrush.Engine.Scene;

namespace Quillrush;

/// <summary>
/// A component that exists once per scene: found there, or created on first use on its own
/// persistent scene object, so plain objects (states, services) can host routines on it.
/// </summary>
public abstract class AutoInstanceComponent<T> : Component
    where T : AutoInstanceComponent<T>, new()
{
    /// <summary>The scene's instance, made on first use.</summary>
    public static T In(Scene scene)
    {
        var found = scene.FindFirst<T>();
        if (found == null)
        {
            var host = new SceneObject("Auto instance: " + typeof(T).Name, scene);
            found = host.AddComponent<T>();
        }

        found.SceneObject.Persistent = true;
        return found;
    }
}
