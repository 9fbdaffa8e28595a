/*
 * Requests one avatar bundle per distinct id and lets the callback store the built figures on the
 * screen, so PlayerAvatar and OpponentAvatar stay unset until it has run, and without an avatar
 * manager nothing is requested.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.UI.Menus;

/// <summary>
/// Shows a participant's figure when its avatar arrives; both sides may share one avatar, so the callback
/// places it for each side whose id matches, the opponent's mirrored.
/// </summary>
public static class BattleAvatars
{
    public static void Load(Game screen, GameInfo gameInfo)
    {
        Load(screen, gameInfo, gameInfo.User.AvatarId);
        // With ids 7 and 7 a second request would build both figures twice, since one callback
        // already serves both sides.
        if (gameInfo.Opponent.AvatarId != gameInfo.User.AvatarId)
        {
            Load(screen, gameInfo, gameInfo.Opponent.AvatarId);
        }
    }

    private static void Load(Game screen, GameInfo gameInfo, int avatarId) =>
        CommonData.avatarManager?.LoadAvatarBundleWithId(AvatarManager.ResolveAvatarId(avatarId), (avatar, _) =>
        {
            // The screen may be gone by the time the bundle arrives.
            if (avatar?.Sprites == null || screen.IsDestroyed)
            {
                return;
            }

            var placed = false;
            // Compares the id as requested, not the resolved one, because the participants hold
            // unresolved ids.
            if (avatarId == gameInfo.User.AvatarId && screen.PlayerAvatarParentTransform is { } player)
            {
                screen.PlayerAvatar = AvatarFigureView.Create(player, "PlayerAvatar", avatar.Sprites, mirrored: false);
                placed = true;
            }

            if (avatarId == gameInfo.Opponent.AvatarId && screen.OpponentAvatarParentTransform is { } opponent)
            {
                screen.OpponentAvatar = AvatarFigureView.Create(opponent, "OpponentAvatar", avatar.Sprites, mirrored: true);
                placed = true;
            }

            // Also reached when the id matches but that side's parent is null.
            if (!placed)
            {
                Logger.Error("Uhhhh random avatar loaded here???");
            }
        });
}
