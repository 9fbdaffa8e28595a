/*
 * Runs the skill screen as a state of its own, whose tree UI lives from Initialize to Cleanup, is
 * hidden while suspended, and has a close button that pops the state.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>The skill screen: the three trees, their details and the upgrades.</summary>
public sealed class SkillTreeMenu : BaseState
{
    private SkillTreeUI? _tree;

    public SkillTreeUI? Tree => _tree;

    public override void Initialize()
    {
        if (gui == null)
        {
            _tree = SpawnUI<SkillTreeUI>(StringConstants.TemplateSkillTreeMenu);
        }

        ShowUI();
    }

    public override void Resume(StateExitValue? results) => ShowUI();

    public override void Suspend() => HideUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        _tree = null;
        return new StateExitValue(typeof(SkillTreeMenu), null);
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        try
        {
            // The _tree check keeps an event that arrives before Initialize or after Cleanup from
            // dereferencing null. Any source but the close button falls through to false, which
            // reports the event as unhandled.
            if (_tree != null && source == _tree.closeButton.SceneObject)
            {
                manager.PopState();
                return true;
            }

            return false;
        }
        catch (Exception e)
        {
            Logger.Error("Failed to handle UI event in the skill tree menu: " + e.Message);
            return false;
        }
    }
}
