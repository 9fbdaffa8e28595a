/*
 * Reads the skill tree file, checks it and links its records into a graph of nodes. Load first
 * turns records into nodes by id, then connects parents and children, then counts the roots of
 * each tree. Problems are gathered in one ContentChecks along the way and thrown together at the
 * end, so an instance exists only for content that passed. The private constructor keeps Load the
 * only way in from outside.
 */
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>The skill trees as shipped in content/skills/: one root per stat, nodes linked by their parents' ids.</summary>
public sealed class SkillTreeContent
{
    /// <summary>
    /// Serves both as the list of allowed skill types and as the order of Roots, so reordering it
    /// changes what callers of Roots get.
    /// </summary>
    public static readonly SkillType[] TreeTypes = [SkillType.Health, SkillType.Attack, SkillType.Defense];

    private SkillTreeContent(IReadOnlyList<SkillTreeNode> nodes) => Nodes = nodes;

    public IReadOnlyList<SkillTreeNode> Nodes { get; }

    /// <summary>The root of each tree, in the order of <see cref="TreeTypes"/>.</summary>
    public IReadOnlyList<SkillTreeNode> Roots => [.. TreeTypes.Select(t => Nodes.First(n => n.isRoot && n.skill.skillType == t))];

    public static SkillTreeContent Load(string? path = null)
    {
        path ??= FileSystemHelper.Package.PathOf(Path.Combine("skills", "skilltree.json"));
        var file = ContentFile.Read<SkillTreeFile>(path);
        var checks = new ContentChecks(path);
        var records = file.nodes ?? [];
        // Ids are compared ordinally, so "hp1" and "HP1" are two different nodes.
        var nodes = new Dictionary<string, SkillTreeNode>(StringComparer.Ordinal);
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var field = $"nodes[{i}]";
            checks.RequireText(record.id, field + ".id");
            checks.RequireText(record.name, field + ".name");
            checks.Require(TreeTypes.Contains(record.skillType), field + ".skillType", "must be Health, Attack or Defense");
            checks.Require(record.boost > 0, field + ".boost", "must be above 0");
            checks.Require(record.skillPointsRequired >= 0 && record.coinsRequired >= 0 && record.timeInSecondsRequired > 0, field, "costs must be 0 or more and the time above 0");
            // Both sides must agree: a root that names a parent fails, and so does a non-root
            // whose list is missing or empty.
            checks.Require(record.isRoot == (record.parents?.Count is null or 0), field + ".parents", "a root has no parents and every other node has one");
            // An empty id stops the test before TryAdd, so it never becomes a key. For a repeated
            // id the first record keeps the entry.
            if (string.IsNullOrEmpty(record.id) || !nodes.TryAdd(record.id, record.ToNode()))
            {
                checks.Fail(field + ".id", $"\"{record.id}\" is empty or used twice");
            }
        }

        // Linking needs a second pass, because a record may name a parent that stands later in the
        // file.
        for (var i = 0; i < records.Count; i++)
        {
            // A record without an id finds no node here and is skipped, having been reported in
            // the first pass.
            if (!nodes.TryGetValue(records[i].id ?? string.Empty, out var node))
            {
                continue;
            }

            foreach (var parentId in records[i].parents ?? [])
            {
                if (nodes.TryGetValue(parentId, out var parent) && parent.skill.skillType == node.skill.skillType)
                {
                    // The link is stored on both ends, so the tree can be walked up or down.
                    node.parents.Add(parent);
                    parent.children.Add(node);
                }
                else
                {
                    checks.Fail($"nodes[{i}].parents", $"\"{parentId}\" is no node of the same tree");
                }
            }
        }

        foreach (var type in TreeTypes)
        {
            // Roots takes the first root of each type and would throw if there were none; this
            // check guarantees that one exists.
            checks.Require(nodes.Values.Count(n => n.isRoot && n.skill.skillType == type) == 1, "nodes", $"the {type} tree must have exactly one root");
        }

        checks.ThrowIfAny();
        return new SkillTreeContent([.. nodes.Values]);
    }

    /// <summary>The file as stored: nodes name their parents by id.</summary>
    public sealed class SkillTreeFile
    {
        public List<NodeRecord>? nodes;
    }

    /// <summary>
    /// Text and list fields are nullable because the file may leave them out; Load reports a
    /// missing id or name instead of failing on it.
    /// </summary>
    public sealed class NodeRecord
    {
        public string? id;
        public string? name;
        public SkillType skillType;
        public float boost;
        public bool isRoot;
        public List<string>? parents;
        public int skillPointsRequired;
        public int coinsRequired;
        public long timeInSecondsRequired;
        public string? description;

        /// <summary>
        /// Copies the plain values and turns missing text into empty strings. Parents are not
        /// resolved here, since that needs the other nodes.
        /// </summary>
        public SkillTreeNode ToNode() => new()
        {
            isRoot = isRoot,
            skill = new Skill { id = id ?? string.Empty, name = name ?? string.Empty, boost = boost, skillType = skillType },
            skillPointsRequired = skillPointsRequired,
            coinsRequired = coinsRequired,
            timeInSecondsRequired = timeInSecondsRequired,
            description = description ?? string.Empty,
        };
    }
}
