namespace Quillrush.Model;

/// <summary>
/// One line of a dialogue; the text may hold "{userDisplayName}" and "{levelEnemyName}".
/// Figure ids: -1 none, 1001 the player's hero, 1002 the level's main enemy, others an avatar id.
/// </summary>
public sealed class Speech
{
    public string speechText = string.Empty;
    public int leftAvatarId = -1;
    public int rightAvatarId = -1;
}

/// <summary>The speeches one dialogue shows, in order.</summary>
public sealed class CutScene
{
    public List<Speech> speeches = [];
}

/// <summary>A dialogue of a level: its introduction, or the one shown after a game is won.</summary>
public sealed class CutSceneObject
{
    public string cutSceneName = string.Empty;
    public bool isIntroductionToLevel;

    /// <summary>Index of the game whose win shows it; read only when this is no introduction.</summary>
    public int playAfterBeatingGame;

    public CutScene cutSceneContent = new();
}
