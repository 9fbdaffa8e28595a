/*
 * Builds the player's starting UserData from an avatar's base statistics, found through the avatar
 * index of a folder.
 */
using Quillrush.Model;

namespace Quillrush.AI.Simulation;

/// <summary>The simulated player's hero: a new hero with the base statistics of the avatar it picked, no skills.</summary>
public static class SimulatedHero
{
    public static UserData Picked(int? avatarId, string? folder = null)
    {
        folder ??= AvatarFiles.DefaultFolder;
        var heroes = AvatarFiles.ReadIndex(folder).Where(b => b.avatarId < Avatar.FirstNonHeroId).ToList();
        // Without an id the first hero in index order is taken. An unknown id, or one from
        // Avatar.FirstNonHeroId up, finds nothing and raises the error below, which lists the
        // valid ids.
        var bundle = avatarId == null ? heroes.FirstOrDefault() : heroes.Find(b => b.avatarId == avatarId);
        if (bundle == null)
        {
            throw new ArgumentException($"--hero must be one of the heroes' avatar ids ({string.Join(", ", heroes.Select(b => b.avatarId))}), not {avatarId}");
        }

        var avatar = AvatarFiles.Read(folder, bundle);
        return new UserData
        {
            id = "simulated-hero",
            name = avatar.displayName,
            avatarId = bundle.avatarId,
            healthPoints = avatar.baseHealth,
            attack = avatar.baseAttack,
            defense = avatar.baseDefense,
        };
    }
}
