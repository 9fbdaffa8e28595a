using Quillrush.Engine.Scene;

namespace Quillrush.UI;

/// <summary>
/// A widget that follows data while it is on screen. Screens wire a widget's fields after adding it, so the
/// first showing waits for Start; later ones follow the object being shown and hidden.
/// </summary>
public abstract class ShownComponent : Component
{
    private bool _started;

    protected abstract void OnShown();

    protected abstract void OnHidden();

    protected override void Start()
    {
        _started = true;
        OnShown();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            OnShown();
        }
    }

    protected override void OnDisable()
    {
        if (_started)
        {
            OnHidden();
        }
    }
}
