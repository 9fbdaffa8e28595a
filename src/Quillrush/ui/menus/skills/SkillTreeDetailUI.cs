/*
 * Fills the detail panel from one tree node and the current hero. Init writes the texts and costs,
 * then picks the button's role: finishing with gems while this node is unlocking, otherwise
 * upgrading if the rules allow it. While enabled, the panel listens to the main game's
 * heroSkillAddedEvent and runs Init again for the node it holds, so that stats and button follow
 * the hero's new state.
 */
using System.Globalization;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Utilities;
using R3;

namespace Quillrush.UI.Menus;

/// <summary>The chosen node in full: its stat now and after, its price, and the button that upgrades it or finishes it with gems.</summary>
public sealed class SkillTreeDetailUI : Component, IEventListener<Unit>
{
    public const string FinishFormat = "Finish for {0} gems";
    public const string UpgradeCaption = "Upgrade";

    public Text treeTypeText = null!;
    public Text skillNameText = null!;
    public Text descriptionText = null!;
    public Text currentStatText = null!;
    public Text afterStatText = null!;
    public Text skillPointCostText = null!;
    public Text coinCostText = null!;
    public Text timeCostText = null!;
    public Text upgradeButtonText = null!;
    public Image statIcon = null!;
    public Button upgradeButton = null!;
    public SceneObject gemIcon = null!;

    private bool _listening;

    public SkillTreeNode? currentSkillTreeNode { get; private set; }

    public void Init(SkillTreeNode node)
    {
        // Kept even when no hero is loaded and the texts stay as they were, so a later event can
        // still fill the panel for this node.
        currentSkillTreeNode = node;
        var hero = CommonData.currentUser?.data;
        if (hero == null)
        {
            return;
        }

        var c = CultureInfo.InvariantCulture;
        skillNameText.Value = node.skill.name;
        descriptionText.Value = node.description;
        statIcon.Sprite = StatIcons.For(node.skill.skillType);
        skillPointCostText.Value = node.skillPointsRequired.ToString(c);
        coinCostText.Value = node.coinsRequired.ToString(c);
        timeCostText.Value = TimeStrings.GetFormattedTimeStringForSeconds(node.timeInSecondsRequired);

        if (SkillTreeRules.IsUnlocking(node, hero))
        {
            upgradeButtonText.Value = string.Format(c, FinishFormat, SkillTreeRules.FinishNowPrice(hero, UnixTime.GameNow()));
            gemIcon.SetActive(true);
            // Tappable whatever the price; whether the gems suffice is decided when the finish is
            // attempted.
            upgradeButton.Interactable = true;
        }
        else
        {
            upgradeButtonText.Value = UpgradeCaption;
            gemIcon.SetActive(false);
            upgradeButton.Interactable = SkillTreeRules.CanUpgrade(node, hero);
        }

        // FullStat gives null for a type other than attack, health or defense, and these three
        // texts then keep their former values. A stat of 120 with a boost of 5 shows 120 and 125.
        if (FullStat(hero, node.skill.skillType) is { } stat)
        {
            treeTypeText.Value = node.skill.skillType.ToString();
            currentStatText.Value = string.Format(c, "{0}", stat);
            afterStatText.Value = string.Format(c, "{0}", stat + node.skill.boost);
        }
    }

    public void HeroSkillAdded()
    {
        if (currentSkillTreeNode != null)
        {
            Init(currentSkillTreeNode);
        }
    }

    void IEventListener<Unit>.OnEventRaised(Unit payload) => HeroSkillAdded();

    protected override void OnEnable()
    {
        // The flag is set only after a real registration. If the main game does not exist yet, the
        // next enabling tries again.
        if (!_listening && CommonData.mainGame != null)
        {
            CommonData.mainGame.heroSkillAddedEvent.RegisterListener(this);
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            CommonData.mainGame?.heroSkillAddedEvent.UnregisterListener(this);
            _listening = false;
        }
    }

    /// <summary>
    /// Goes through the hero's Get methods, while the confirm window reads attack, healthPoints and
    /// defense directly, so the two need not show the same number.
    /// </summary>
    private static float? FullStat(UserData hero, SkillType type) => type switch
    {
        SkillType.Attack => hero.GetAttack(),
        SkillType.Health => hero.GetHealth(),
        SkillType.Defense => hero.GetDefense(),
        _ => null,
    };
}
