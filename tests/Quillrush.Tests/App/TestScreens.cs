using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.App;

internal static class TestScreens
{
    public static SceneObject Placeholder(SceneObject? parent)
    {
        var root = new SceneObject("Placeholder", parent);
        root.AddComponent<PlaceholderGUI>();
        root.AddComponent<SingleLabelGUI>();
        return root;
    }
}
