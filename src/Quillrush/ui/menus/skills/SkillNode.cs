/*
 * Shows one skill of the tree in a reusable slot. Init fills the slot from a tree node and from
 * state flags the caller has worked out, and a tap hands the slot itself back to the handler given
 * there. While the node's upgrade runs, a routine compares the profile's skillUnlocking times with
 * the game clock about once a second, and swaps the countdown for the owned look when the finish
 * time is reached.
 */
using System.Collections;
using System.Globalization;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.UI.Menus;

/// <summary>One node of the tree view: its skill's name and price, selection, and the upgrade's countdown or the owned mark.</summary>
public sealed class SkillNode : Component
{
    public Text nameText = null!;
    public Text skillPointsText = null!;
    public SceneObject selectionOutline = null!;
    public Image backgroundImage = null!;
    public Image skillImage = null!;
    public Image unlockingTimer = null!;
    public Text unlockingTimeText = null!;
    public SceneObject completedMark = null!;

    private Action<SkillNode>? _handler;
    private Routine? _timer;

    public SkillTreeNode? Node { get; private set; }

    public bool IsSelected => selectionOutline.ActiveSelf;

    public void Init(SkillTreeNode node, Action<SkillNode> handler, bool isSelected, bool isUnlocking, bool isUnlocked)
    {
        // The slot may still be counting for the node it showed before, so its routines end before
        // the new values go in.
        StopAllRoutines();
        Node = node;
        _handler = handler;
        nameText.Value = node.skill.name;
        skillPointsText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", node.skillPointsRequired);
        SetSelected(isSelected);
        unlockingTimer.SceneObject.SetActive(isUnlocking);
        skillImage.Sprite = StatIcons.For(node.skill.skillType);
        completedMark.SetActive(isUnlocked);
        backgroundImage.Color = isUnlocked ? SkillTreeColours.Owned : SkillTreeColours.Locked;
        SceneObject.SetActive(true);
        if (isUnlocking)
        {
            StartUnlocking();
        }
    }

    public void DidTapNode() => _handler?.Invoke(this);

    public void SetSelected(bool isSelected) => selectionOutline.SetActive(isSelected);

    public void StartUnlocking()
    {
        unlockingTimer.SceneObject.SetActive(true);
        // Init may already have begun a countdown, so the old one is stopped first and two
        // routines never write the same text.
        StopRoutine(_timer);
        _timer = StartRoutine(UnlockingTimer());
    }

    private IEnumerator UnlockingTimer()
    {
        var upgrade = CommonData.currentUser?.data.skillUnlocking;
        if (upgrade == null)
        {
            yield break;
        }

        var previous = UnixTime.GameNow();
        // At least 1, so that equal start and finish times do not cause a division by zero below.
        var span = Math.Max(1, upgrade.unlockFinishTimeUnixTs - upgrade.unlockStartTimeUnixTs);
        // Tests the time of the pass before, so the pass that first reaches the finish still draws
        // an empty timer and waits a second before the loop ends.
        while (previous < upgrade.unlockFinishTimeUnixTs)
        {
            var now = UnixTime.GameNow();
            var left = upgrade.unlockFinishTimeUnixTs - now;
            unlockingTimeText.Value = TimeStrings.GetFormattedTimeStringForSeconds(left);
            // The share of time still left, so the image empties: start 100, finish 160 and now
            // 145 give 15 / 60, a fill of 0.25.
            unlockingTimer.FillAmount = Math.Clamp(left / (float)span, 0f, 1f);
            previous = now;
            yield return Wait.Seconds(1f);
        }

        if (UnixTime.GameNow() >= upgrade.unlockFinishTimeUnixTs)
        {
            unlockingTimer.SceneObject.SetActive(false);
            completedMark.SetActive(true);
            completedMark.PopIn();
            backgroundImage.Color = SkillTreeColours.Owned;
        }
    }
}
