namespace Quillrush.Model;

/// <summary>A dialogue of a level: its introduction, or the one shown after a game is won.</summary>
public sealed class CutSceneObject
{
    public string cutSceneName = string.Empty;
    public bool isIntroductionToLevel;

    /// <summary>Index of the game whose win shows it; read only when this is no introduction.</summary>
    public int playAfterBeatingGame;

    public CutScene cutSceneContent = new();
}
