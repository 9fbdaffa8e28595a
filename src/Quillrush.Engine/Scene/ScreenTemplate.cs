namespace Quillrush.Engine.Scene;

/// <summary>Builds a screen (or an item) as a tree of scene objects and returns its root.</summary>
public delegate SceneObject ScreenTemplate(SceneObject parent);
