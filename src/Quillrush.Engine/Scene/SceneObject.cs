/*
 * Holds the scene tree and turns changes in it into component callbacks. An object sits either in
 * its parent's child list or in the scene's root list, and the constructors, SetParent and Detach
 * keep Parent in step with that. Adding a component, toggling a flag or moving an object ends in
 * RefreshEnabledState, which compares whether the component should run with whether OnEnable was
 * last raised. Destruction goes through the two Destroy overloads, which tear down descendants and
 * components before the object leaves the tree.
 */
namespace Quillrush.Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, an active flag, a rectangle layout, components and children.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>A child of <paramref name="parent"/>, in its scene.</summary>
    public SceneObject(string name, SceneObject parent)
    {
        Name = name;
        Rect = new RectTransform(this);
        Scene = parent.Scene;
        parent.AttachChild(this);
    }

    /// <summary>A root object of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Rect = new RectTransform(this);
        Scene = scene;
        Scene.AddRoot(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public RectTransform Rect { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when the scene is cleared (the equivalent of surviving a scene change).</summary>
    public bool Persistent { get; set; }

    /// <summary>Free-form tag for tests and tools, such as the key of the template that built the object.</summary>
    public string? Tag { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up the ancestors on each read, so nothing cached needs updating when a parent changes.
    /// An object whose own flag is true still reads false under an inactive parent.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>
    /// Gives -1 for a destroyed object, which has no parent and is no longer among the roots.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene.Roots.IndexOf(this);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        // The owner is set before Awake because Rect, Name and Context all read through it. Awake
        // runs even on an inactive object, while OnEnable waits until the component is active;
        // Start comes later, from the scene's Update.
        component.SceneObject = this;
        _components.Add(component);
        component.Awake();
        RefreshEnabledState(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            // A component stays in the list while its OnDestroy runs, so destroyed ones have to be
            // skipped here.
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>Depth-first search of this object and its descendants, active or not.</summary>
    public T? GetComponentInChildren<T>()
        where T : class => GetComponentsInChildren<T>().FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>()
        where T : class
    {
        foreach (var component in GetComponents<T>())
        {
            yield return component;
        }

        foreach (var child in _children.ToArray())
        {
            foreach (var component in child.GetComponentsInChildren<T>())
            {
                yield return component;
            }
        }
    }

    /// <summary>Finds a descendant by name (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            // A child's whole subtree is searched before its next sibling: with children A and X,
            // where A also contains an X, the X inside A is returned.
            var found = child.Find(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name; fails loudly when a screen is built without it.</summary>
    public SceneObject FindRequired(string name) =>
        Find(name) ?? throw new InvalidOperationException($"'{Name}' has no child named '{name}'");

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
        {
            foreach (var node in child.SelfAndDescendants())
            {
                yield return node;
            }
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // The flag changes before the refresh because the refresh reads it through
        // ActiveInHierarchy. Under an inactive ancestor the flag still changes, but no callback is
        // raised.
        _activeSelf = active;
        RefreshHierarchyState();
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting an object to itself is refused
        // too. A cycle would make the upward walk in ActiveInHierarchy endless.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        Detach();
        if (parent != null)
        {
            parent.AttachChild(this);
        }
        else
        {
            Scene.AddRoot(this);
        }

        // Refreshing only after the object is attached again means a move between two active
        // parents raises neither OnDisable nor OnEnable.
        RefreshHierarchyState();
    }

    /// <summary>Moves this object to the end of its siblings, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        var siblings = Parent?._children ?? Scene.Roots;
        siblings.Remove(this);
        siblings.Add(this);
    }

    public static void Destroy(SceneObject? sceneObject) => sceneObject?.DestroyNow();

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        var owner = component.SceneObject;
        if (component.EnabledCallbackRaised)
        {
            // Cleared before the call so that a component setting Enabled to false inside
            // OnDisable does not get a second OnDisable.
            component.EnabledCallbackRaised = false;
            component.OnDisable();
        }

        component.IsDestroyed = true;
        // Runs after OnDisable so that routines started in that callback are stopped as well.
        owner.Scene.Routines.StopAll(component);
        component.OnDestroy();
        owner._components.Remove(component);
    }

    public override string ToString() => Name;

    /// <summary>
    /// Raises a callback only on a change, so repeated calls are harmless: a component disabled
    /// under an inactive parent gets no second OnDisable, and enabling it there raises nothing
    /// until the parent becomes active.
    /// </summary>
    internal void RefreshEnabledState(Component component)
    {
        var shouldRun = component.IsActiveAndEnabled;
        if (shouldRun && !component.EnabledCallbackRaised)
        {
            component.EnabledCallbackRaised = true;
            component.OnEnable();
        }
        else if (!shouldRun && component.EnabledCallbackRaised)
        {
            component.EnabledCallbackRaised = false;
            Scene.Routines.StopAll(component);
            component.OnDisable();
        }
    }

    private void RefreshHierarchyState()
    {
        // Iterates over a copy, as does the child loop below, because OnEnable and OnDisable may
        // add or remove components and children. This object's components are refreshed before its
        // children's.
        foreach (var component in _components.ToArray())
        {
            RefreshEnabledState(component);
        }

        foreach (var child in _children.ToArray())
        {
            child.RefreshHierarchyState();
        }
    }

    private void AttachChild(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>
    /// Leaves the object in neither list, so the caller must attach it again or mark it destroyed.
    /// </summary>
    private void Detach()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    private void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children go first, while this object is still attached, so their OnDisable and OnDestroy
        // can still reach their ancestors. The copy is needed because each child removes itself
        // from the list.
        foreach (var child in _children.ToArray())
        {
            child.DestroyNow();
        }

        foreach (var component in _components.ToArray())
        {
            Destroy(component);
        }

        Detach();
        // Set last, so component callbacks during the teardown still see the object as not
        // destroyed.
        IsDestroyed = true;
    }
}
