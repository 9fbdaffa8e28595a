/*
 * Shows one skill tree at a time and routes taps on its nodes towards an upgrade. An index raised
 * by the tab bar picks a skill type, and the routine SetupTree fades the tree out, refills the
 * fixed node slots from SkillTreeRules.Layout and fades back in. A tapped node goes to the detail
 * panel, which then holds the node that the upgrade tap acts on. That tap either finishes an
 * unlock already running or opens the confirm window, which calls back DidStartUnlockingSkill once
 * the upgrade has begun.
 */
using System.Collections;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.UI.Menus;

/// <summary>
/// The skill screen's tree view: the tree of the chosen tab in fixed node slots, the detail panel of the
/// chosen node, and the confirmation before an upgrade. Changing tree fades the old one out and the new in.
/// </summary>
public sealed class SkillTreeUI : Component, IEventListener<int>
{
    /// <summary>
    /// Alpha change per second: at 4, a full fade takes 0.25 seconds each way.
    /// </summary>
    public const float FadeSpeed = 4f;

    public CanvasGroup canvasGroup = null!;
    public SkillTreeDetailUI detailPanel = null!;
    public SkillUpgradeConfirmWindow confirmWindow = null!;
    public SkillNode[] skillNodes = [];
    public SkillTreeNode[] rootNodes = [];
    /// <summary>
    /// Shares its order with the tabs and rootNodes: tab 1 means Attack, whose tree is
    /// rootNodes[1].
    /// </summary>
    public SkillType[] skillTypes = [SkillType.Health, SkillType.Attack, SkillType.Defense];
    public SkillType currentSkillTreeType = SkillType.None;
    public TabBar tabBar = null!;
    public Button closeButton = null!;

    private Engine.Routines.Routine? _setup;
    private bool _listening;

    public bool IsSettingUp => _setup is { IsDone: false };

    public void TabBarIndexDidChange(int index)
    {
        if (index < 0 || index >= skillTypes.Length || skillTypes[index] == currentSkillTreeType)
        {
            return;
        }

        // Set before the routine starts, because SetupTree reads it after the fade-out. Stopping
        // the old routine keeps two fades from driving the same alpha.
        currentSkillTreeType = skillTypes[index];
        StopRoutine(_setup);
        _setup = StartRoutine(SetupTree());
    }

    public void DidTapSkillNode(SkillNode skillNode)
    {
        foreach (var widget in skillNodes)
        {
            widget.SetSelected(widget == skillNode);
        }

        if (skillNode.Node != null)
        {
            detailPanel.Init(skillNode.Node);
        }
    }

    public void DidTapUpgradeCurrentSkillNodeDetail()
    {
        var node = detailPanel.currentSkillTreeNode;
        var profile = CommonData.currentUser;
        if (node == null || profile?.data == null)
        {
            return;
        }

        // A node already unlocking skips the confirm window: FinishNow either completes it, and
        // the profile is saved, or returns false and only the alert appears.
        if (SkillTreeRules.IsUnlocking(node, profile.data))
        {
            if (!SkillTreeRules.FinishNow(profile.data, UnixTime.GameNow()))
            {
                AlertDialog.Show(SceneObject.Scene, SkillTreeRules.NotEnoughGemsTitle, SkillTreeRules.NotEnoughGems, ["OK"]);
                return;
            }

            profile.SaveData();
            detailPanel.Init(node);
            return;
        }

        confirmWindow.Init(node, DidStartUnlockingSkill);
    }

    public void DidStartUnlockingSkill(SkillTreeNode node)
    {
        // Finds nothing when no slot holds this node; the detail panel is refreshed all the same.
        Array.Find(skillNodes, w => w.Node == node)?.StartUnlocking();
        detailPanel.Init(node);
    }

    void IEventListener<int>.OnEventRaised(int index) => TabBarIndexDidChange(index);

    /// <summary>The first tab opens once the screen is wired.</summary>
    protected override void Start()
    {
        Listen();
        if (tabBar.Index < 0)
        {
            tabBar.Select(0);
        }
    }

    protected override void OnEnable()
    {
        // Without a tab bar yet, registration is left to Start.
        if (tabBar != null)
        {
            Listen();
        }
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            tabBar.IndexChanged.UnregisterListener(this);
            _listening = false;
        }
    }

    private void Listen()
    {
        // Start and OnEnable both come here, so the flag keeps the listener registered once.
        if (!_listening)
        {
            tabBar.IndexChanged.RegisterListener(this);
            _listening = true;
        }
    }

    private IEnumerator SetupTree()
    {
        yield return FadeTo(0f);
        var hero = CommonData.currentUser?.data;
        var typeIndex = Array.IndexOf(skillTypes, currentSkillTreeType);
        // A type without a root of its own falls back to the first tree, or to null when there are
        // none.
        var root = typeIndex >= 0 && typeIndex < rootNodes.Length ? rootNodes[typeIndex] : rootNodes.FirstOrDefault();
        foreach (var widget in skillNodes)
        {
            widget.SceneObject.SetActive(false);
        }

        if (hero != null && root != null)
        {
            foreach (var view in SkillTreeRules.Layout(root, hero, skillNodes.Length))
            {
                skillNodes[view.Slot].Init(view.Node, DidTapSkillNode, view.IsSelected, view.IsUnlocking, view.IsUnlocked);
                if (view.IsSelected)
                {
                    detailPanel.Init(view.Node);
                }
            }
        }

        yield return FadeTo(1f);
    }

    /// <summary>Steps toward the target and lands on it exactly: stopping "close enough" left the tree a shade see-through.</summary>
    private IEnumerator FadeTo(float alpha)
    {
        // Exact comparison ends the loop because Min and Max return the target itself: from 0.9
        // with a step of 0.2, Min(1, 1.1) gives 1.
        while (canvasGroup.Alpha != alpha)
        {
            var step = FadeSpeed * SceneObject.Scene.Clock.DeltaTime;
            canvasGroup.Alpha = alpha > canvasGroup.Alpha ? Math.Min(alpha, canvasGroup.Alpha + step) : Math.Max(alpha, canvasGroup.Alpha - step);
            yield return null;
        }
    }
}
