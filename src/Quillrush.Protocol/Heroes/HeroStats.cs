namespace Quillrush.Protocol;

/// <summary>Health, attack and defense of a hero.</summary>
public readonly record struct HeroStats(float Health, float Attack, float Defense)
{
    /// <summary>Skill types as the profile stores them.</summary>
    public const int AttackSkill = 1;
    public const int HealthSkill = 2;
    public const int DefenseSkill = 3;

    /// <summary>A profile with no hero chosen yet.</summary>
    public static readonly HeroStats NewHero = new(40f, 1f, 0f);

    /// <summary>Base stats with every skill added: how the game shows a hero and the match server fights it.</summary>
    public static HeroStats Boosted(HeroStats baseStats, IEnumerable<(int SkillType, float Boost)> skills) =>
        new(baseStats.Health + Bonus(skills, HealthSkill), baseStats.Attack + Bonus(skills, AttackSkill),
            baseStats.Defense + Bonus(skills, DefenseSkill));

    private static float Bonus(IEnumerable<(int SkillType, float Boost)> skills, int type) =>
        skills.Where(s => s.SkillType == type).Sum(s => s.Boost);
}
