/*
 * Reads the avatar index, keeps the entries whose id is below the first non-hero id, and builds
 * fresh user data from the chosen avatar's base statistics. Without an id the first hero in the
 * index is taken. An id that matches no hero throws an ArgumentException listing the valid ones,
 * which SimulationProgram reports with exit code 2.
 */
using Quillrush.Model;

namespace Quillrush.AI.Simulation;

/// <summary>The simulated player's hero: a hero with the base statistics of the avatar it picked and the given skill boosts.</summary>
public static class SimulatedHero
{
    public static UserData Picked(int? avatarId, HeroBoosts boosts = default, string? folder = null)
    {
        folder ??= AvatarFiles.DefaultFolder;
        var heroes = AvatarFiles.ReadIndex(folder).Where(b => b.avatarId < Avatar.FirstNonHeroId).ToList();
        var bundle = avatarId == null ? heroes.FirstOrDefault() : heroes.Find(b => b.avatarId == avatarId);
        if (bundle == null)
        {
            throw new ArgumentException($"--hero must be one of the heroes' avatar ids ({string.Join(", ", heroes.Select(b => b.avatarId))}), not {avatarId}");
        }

        var avatar = AvatarFiles.Read(folder, bundle);
        // Boosts of 0 are dropped, so default boosts give a hero with no skills, and (0, 5, 0)
        // gives a single attack skill.
        var skills = new[] { (SkillType.Health, boosts.Health), (SkillType.Attack, boosts.Attack), (SkillType.Defense, boosts.Defense) }
            .Where(b => b.Item2 != 0)
            .Select(b => new Skill { id = $"simulated-{b.Item1}", name = $"simulated {b.Item1}", skillType = b.Item1, boost = b.Item2 });
        return new UserData
        {
            id = "simulated-hero",
            name = avatar.displayName,
            avatarId = bundle.avatarId,
            healthPoints = avatar.baseHealth,
            attack = avatar.baseAttack,
            defense = avatar.baseDefense,
            skills = [.. skills],
        };
    }
}
