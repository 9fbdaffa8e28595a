using Quillrush.Engine.Scene;

namespace Quillrush.Tests.Support;

/// <summary>A full-canvas root to build a screen under, as the game's camera is.</summary>
internal static class ScreenRoot
{
    public static SceneObject In(Scene scene)
    {
        var root = new SceneObject("Screens", scene);
        root.Rect.Stretch();
        return root;
    }
}
