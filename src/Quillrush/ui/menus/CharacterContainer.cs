/*
 * Stages the figures of a dialogue in two steps. SetupAvatarIds records who stands left and right
 * for the current speech and asks the avatar manager for both; AvatarArrived then places each
 * avatar as it loads. The two stored ids are the filter between the steps: an avatar matching
 * neither is ignored.
 */
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>
/// The two figures of a dialogue. The left one is the speaker: it stands in full colour on its spotlight,
/// while a figure on the right listens, mirrored and dimmed.
/// </summary>
public sealed class CharacterContainer : Component
{
    public static readonly Color ListenerTint = new(150, 152, 175);

    public SceneObject LeftShadow = null!;
    public SceneObject RightShadow = null!;
    public SceneObject LeftPlace = null!;
    public SceneObject RightPlace = null!;
    public Text? SpeakerName;

    public AvatarFigureView? LeftFigure { get; private set; }

    public AvatarFigureView? RightFigure { get; private set; }

    /// <summary>
    /// -1 means nobody stands on this side.
    /// </summary>
    public int LeftAvatarId { get; private set; } = -1;

    public int RightAvatarId { get; private set; } = -1;

    public void SetupAvatarIds(int leftAvatarId, int rightAvatarId)
    {
        LeftShadow.SetActive(false);
        RightShadow.SetActive(false);
        // Only a side left empty loses its figure at once. A side with an avatar keeps its old
        // figure until AvatarArrived replaces it, so it does not stand bare during the load.
        if (leftAvatarId < 0)
        {
            RemoveFigure(LeftFigure);
            LeftFigure = null;
        }

        if (rightAvatarId < 0)
        {
            RemoveFigure(RightFigure);
            RightFigure = null;
        }

        // Both ids must be stored before the loads begin, since AvatarArrived compares against
        // them and a load that finishes at once would meet the previous speech's ids.
        LeftAvatarId = leftAvatarId < 0 ? -1 : AvatarManager.ResolveAvatarId(leftAvatarId);
        RightAvatarId = rightAvatarId < 0 ? -1 : AvatarManager.ResolveAvatarId(rightAvatarId);
        SetSpeakerName(string.Empty);
        var avatars = CommonData.avatarManager;
        avatars?.LoadAvatarBundleWithId(LeftAvatarId, (avatar, _) => AvatarArrived(avatar));
        avatars?.LoadAvatarBundleWithId(RightAvatarId, (avatar, _) => AvatarArrived(avatar));
    }

    /// <summary>Places an avatar by the ids of the speech now showing; one that arrives for an older speech is dropped.</summary>
    public void AvatarArrived(Avatar? avatar)
    {
        // The test for a negative id keeps such an avatar from matching the -1 of an empty side.
        if (IsDestroyed || avatar?.Sprites == null || avatar.id < 0)
        {
            return;
        }

        if (avatar.id == LeftAvatarId)
        {
            LeftShadow.SetActive(true);
            RemoveFigure(LeftFigure);
            LeftFigure = AvatarFigureView.Create(LeftPlace, "LeftFigure", avatar.Sprites, mirrored: false);
            SetSpeakerName(avatar.displayName);
        }
        else if (avatar.id != RightAvatarId)
        {
            return;
        }

        // A separate test, not an else, because one avatar may fill both sides: with 4 on the left
        // and 4 on the right, one arrival places two figures. The right one then stays undimmed,
        // being the speaker too.
        if (avatar.id == RightAvatarId)
        {
            RightShadow.SetActive(true);
            RemoveFigure(RightFigure);
            RightFigure = AvatarFigureView.Create(RightPlace, "RightFigure", avatar.Sprites, mirrored: true);
            if (avatar.id != LeftAvatarId)
            {
                RightFigure.Tint(ListenerTint);
            }
        }
    }

    private static void RemoveFigure(AvatarFigureView? figure)
    {
        if (figure != null)
        {
            SceneObject.Destroy(figure.SceneObject);
        }
    }

    private void SetSpeakerName(string name)
    {
        if (SpeakerName != null)
        {
            SpeakerName.Value = name;
            // The label's parent is switched with the name, so it is hidden until the speaker's
            // avatar arrives.
            SpeakerName.SceneObject.Parent?.SetActive(name.Length > 0);
        }
    }
}
