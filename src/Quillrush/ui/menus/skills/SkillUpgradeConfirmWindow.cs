/*
 * Previews an upgrade's cost and effect, and starts it only on confirmation. Init fills the texts
 * from the node and the current hero, keeps the node and callback for later, and fades the window
 * in. Confirming asks SkillTreeRules.StartUpgrade, then saves the profile, tells the caller and
 * fades out; cancelling only fades out. Both fades share one routine slot, and a completed
 * fade-out deactivates the window.
 */
using System.Collections;
using System.Globalization;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.UI.Menus;

/// <summary>Asks before an upgrade is paid for: the base stat before and after, the price, and confirm or cancel.</summary>
public sealed class SkillUpgradeConfirmWindow : Component
{
    public const float FadeSeconds = 0.35f;

    public CanvasGroup canvasGroup = null!;
    public Image statIcon = null!;
    public Text beforeStatText = null!;
    public Text afterStatText = null!;
    public Text skillPointsText = null!;
    public Text coinsText = null!;
    public Text timeText = null!;
    public Text descriptionText = null!;
    public Button confirmButton = null!;
    public Button cancelButton = null!;

    private Action<SkillTreeNode>? _didStartUnlocking;
    private Engine.Routines.Routine? _fade;

    public SkillTreeNode? Node { get; private set; }

    public void Init(SkillTreeNode node, Action<SkillTreeNode> didStartUnlocking)
    {
        Node = node;
        _didStartUnlocking = didStartUnlocking;
        // A finished fade-out leaves the object inactive, so it is switched on before the new fade
        // starts.
        SceneObject.SetActive(true);
        var c = CultureInfo.InvariantCulture;
        statIcon.Sprite = StatIcons.For(node.skill.skillType);
        skillPointsText.Value = string.Format(c, "{0}", node.skillPointsRequired);
        coinsText.Value = string.Format(c, "{0}", node.coinsRequired);
        timeText.Value = TimeStrings.GetFormattedTimeStringForSeconds(node.timeInSecondsRequired);
        var hero = CommonData.currentUser?.data;
        // With no hero, or another skill type, the stat is null and the plain question stays. With
        // attack 10 and boost 5, the description says attack goes from 10 to 15.
        var (word, baseStat) = node.skill.skillType switch
        {
            SkillType.Attack => ("attack", hero?.attack),
            SkillType.Health => ("health", hero?.healthPoints),
            SkillType.Defense => ("defense", hero?.defense),
            _ => (string.Empty, (float?)null),
        };
        descriptionText.Value = "Learn " + node.skill.name + "?";
        if (baseStat is { } stat)
        {
            beforeStatText.Value = string.Format(c, "{0}", stat);
            afterStatText.Value = string.Format(c, "{0}", stat + node.skill.boost);
            descriptionText.Value = string.Format(c, "Learn {0}? Your hero's {1} goes from {2} to {3}.", node.skill.name, word, stat, stat + node.skill.boost);
        }

        Fade(1f);
    }

    public void DidTapConfirm()
    {
        var profile = CommonData.currentUser;
        if (Node == null || profile?.data == null)
        {
            return;
        }

        // A null result means the upgrade started; a text is the reason for refusal, shown while
        // the window stays open and nothing is saved.
        if (SkillTreeRules.StartUpgrade(Node, profile.data, UnixTime.GameNow()) is { } refusal)
        {
            AlertDialog.Show(SceneObject.Scene, SkillTreeRules.AlertTitle, refusal, ["OK"]);
            return;
        }

        profile.SaveData();
        Logger.Debug($"Skill upgrade started: {Node.skill.id}");
        _didStartUnlocking?.Invoke(Node);
        Fade(0f);
    }

    public void DidTapCancel() => Fade(0f);

    private void Fade(float to)
    {
        // A fade-out left running would deactivate a window that had just been opened again.
        StopRoutine(_fade);
        _fade = StartRoutine(FadeRoutine(to));
    }

    private IEnumerator FadeRoutine(float to)
    {
        // Starting from the present alpha avoids a jump when a fade is interrupted. From 1 to 0, a
        // 0.07 second frame adds 0.2 to t and gives alpha 0.8.
        var from = canvasGroup.Alpha;
        for (var t = 0f; t < 1f;)
        {
            t += SceneObject.Scene.Clock.DeltaTime / FadeSeconds;
            canvasGroup.Alpha = from + ((to - from) * Math.Min(t, 1f));
            yield return null;
        }

        if (to <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
