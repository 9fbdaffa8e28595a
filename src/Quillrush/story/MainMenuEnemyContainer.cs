using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI;

namespace Quillrush.Story;

/// <summary>The enemy standing on the main menu: its figure, breathing, facing the hero's side.</summary>
public sealed class MainMenuEnemyContainer : Component
{
    public SceneObject? shadow;
    public SceneObject? container;
    public AvatarFigureView? figure;
    public int avatarId = -1;
    public bool shouldShow = true;

    /// <summary>The avatar of the level shown, which 1002 stands for (the menu may show a level just started).</summary>
    public int LevelEnemyAvatar { get; set; } = -1;

    public void SetupAvatarId(int id)
    {
        shadow?.SetActive(false);
        if (id < 0)
        {
            return;
        }

        avatarId = id == AvatarManager.CURRENT_LEVEL_ENEMY_AVATAR_ID && LevelEnemyAvatar >= 0 ? LevelEnemyAvatar : AvatarManager.ResolveAvatarId(id);
        CommonData.avatarManager?.LoadAvatarBundleWithId(avatarId, AvatarLoaded);
    }

    public void AvatarLoaded(Avatar? avatar, string? error)
    {
        if (avatar == null)
        {
            Logger.Error("Main menu enemy figure: " + error);
            return;
        }

        if (avatar.id != avatarId || container == null || avatar.Sprites == null)
        {
            return;
        }

        SceneObject.Destroy(figure?.SceneObject);
        figure = AvatarFigureView.Create(container, "Figure", avatar.Sprites, mirrored: true);
        ShowAvatar(shouldShow);
    }

    public void ShowAvatar(bool show)
    {
        shouldShow = show;
        figure?.SceneObject.SetActive(show);
        shadow?.SetActive(show && figure != null);
    }
}
