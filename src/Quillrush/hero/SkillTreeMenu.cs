namespace Quillrush.State;

public sealed class SkillTreeMenu : BaseState
{
}
