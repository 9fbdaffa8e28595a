using System.Globalization;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Services.Online;

namespace Quillrush.UI.Menus;

/// <summary>Controller of the "RewardsMenu" screen: one server reward at a time with its claim button.</summary>
public sealed class RewardMenuGUI : Component
{
    public Text? detailText;
    public Text? amountText;
    public Text? claimButtonText;
    public Image? rewardIcon;
    public Button? claimButton;
    public Sprite? gemIcon;
    public Sprite? coinIcon;

    /// <summary>Said instead of a reward when there is none, so the panel is never blank.</summary>
    public Text? emptyText;

    /// <summary>Pops in on the first frame the screen is drawn; the template itself is built at its full size.</summary>
    public SceneObject? panel;

    protected override void Start() => panel?.PopIn();

    /// <summary>Shows the reward, or the empty screen for none.</summary>
    public void Setup(NakamaReward? reward)
    {
        emptyText?.SceneObject.SetActive(reward == null);
        if (reward == null)
        {
            detailText?.Value = string.Empty;
            claimButtonText?.Value = "Close";
            rewardIcon?.SceneObject.SetActive(false);
            amountText?.Value = string.Empty;
            return;
        }

        amountText?.Value = string.Format(CultureInfo.InvariantCulture, "{0}", reward.Reward.amount);
        if (rewardIcon != null)
        {
            rewardIcon.Sprite = reward.Reward.rewardType == State.RewardMenu.GemsType ? gemIcon : coinIcon;
            rewardIcon.SceneObject.SetActive(true);
            rewardIcon.SceneObject.PopIn(0.25f);
        }

        claimButtonText?.Value = "Claim";
        detailText?.Value = reward.Reward.details;
    }
}
