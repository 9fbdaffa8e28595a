using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// A screen that is not built yet: it says so on screen and closes with its button, so every route
/// of the game already leads somewhere visible.
/// </summary>
public abstract class PlaceholderState : BaseState
{
    public const string TemplateKey = "PlaceholderMenu";

    private PlaceholderGUI? _menu;

    protected abstract string Title { get; }

    protected virtual string Detail => "This screen is coming soon.";

    public override void Initialize()
    {
        _menu = SpawnUI<PlaceholderGUI>(TemplateKey);
        _menu.SetTexts(Title, Detail);
    }

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        return null;
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results) => ShowUI();

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (_menu != null && source == _menu.CloseButton)
        {
            manager.PopState();
            return true;
        }

        return false;
    }
}

public sealed class Shop : PlaceholderState
{
    public Shop()
    {
        _isShopState = true;
    }

    protected override string Title => "Shop";
}

public sealed class Settings : PlaceholderState
{
    protected override string Title => "Settings";
}
