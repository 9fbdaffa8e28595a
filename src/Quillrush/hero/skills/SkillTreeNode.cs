namespace Quillrush.Model;

/// <summary>One node of a skill tree: the skill it grants, what it costs, and its links.</summary>
public sealed class SkillTreeNode
{
    public bool isRoot;
    public Skill skill = new();
    public string skillIcon = string.Empty;
    public string bgIcon = string.Empty;
    public int skillPointsRequired;
    public int coinsRequired;
    public long timeInSecondsRequired;
    public List<SkillTreeNode> parents = [];
    public List<SkillTreeNode> children = [];
    public string description = string.Empty;

    /// <summary>Visits the node, then each child's subtree in order; a node reached along several paths is visited once per path.</summary>
    public static void Traverse(SkillTreeNode? node, Action<SkillTreeNode> visitor)
    {
        if (node == null)
        {
            return;
        }

        visitor(node);
        foreach (var child in node.children)
        {
            Traverse(child, visitor);
        }
    }
}
