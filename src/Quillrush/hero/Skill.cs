using Quillrush.Protocol;

namespace Quillrush.Model;

/// <summary>The stat a skill raises, stored as its number.</summary>
public enum SkillType
{
    None = 0,
    Attack = HeroStats.AttackSkill,
    Health = HeroStats.HealthSkill,
    Defense = HeroStats.DefenseSkill,
}

/// <summary>A permanent boost to one stat; skills are the same skill when their ids match.</summary>
public sealed class Skill : IEquatable<Skill>
{
    public string id = string.Empty;
    public string name = string.Empty;
    public float boost;
    public SkillType skillType;

    public Skill Clone() => (Skill)MemberwiseClone();

    public bool Equals(Skill? other) => other is not null && id == other.id;

    public override bool Equals(object? obj) => Equals(obj as Skill);

    /// <summary>
    /// Equal ids give equal hashes, as Equals requires; a null or empty id gives 0 instead of a
    /// call on null.
    /// </summary>
    public override int GetHashCode() => string.IsNullOrEmpty(id) ? 0 : id.GetHashCode(StringComparison.Ordinal);
}

/// <summary>The skill upgrade under way; running exactly while its finish time is above 0.</summary>
public sealed class SkillUnlocking : IEquatable<SkillUnlocking>
{
    public long unlockFinishTimeUnixTs;
    public long unlockStartTimeUnixTs;
    public Skill skill = new();

    public bool IsRunning => unlockFinishTimeUnixTs > 0;

    /// <summary>
    /// Both times are -1 here but 0 in a plain new instance; neither is running, yet the two do not
    /// compare equal.
    /// </summary>
    public static SkillUnlocking Default() => new() { unlockFinishTimeUnixTs = -1, unlockStartTimeUnixTs = -1 };

    public bool Equals(SkillUnlocking? other) =>
        other is not null
        && unlockFinishTimeUnixTs == other.unlockFinishTimeUnixTs
        && unlockStartTimeUnixTs == other.unlockStartTimeUnixTs
        && Equals(skill, other.skill);

    public override bool Equals(object? obj) => Equals(obj as SkillUnlocking);

    public override int GetHashCode() => HashCode.Combine(unlockFinishTimeUnixTs, unlockStartTimeUnixTs, skill);
}
