/*
 * Fills the results screen from a finished record and plays its animations. Init is the entry
 * point: it sets the verdict, figures, rating and bars, then starts three staggered counters. When
 * a counter finishes it calls Fly, which sends a loot icon to its bar and runs the grant on
 * landing; the bars are then read again from the profile, so they rise only after the reward is
 * really there. The ResultsRewards object is shared with the GameResults state, which grants the
 * remainder if the screen closes first. A new card is the exception, as it is unlocked during
 * Init.
 */
using System.Globalization;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.State;

namespace Quillrush.UI.Menus;

/// <summary>
/// Controller of "GameResultsMenu": the win or loss, the rewards counting up and flying to the bars (granted
/// as they land), a new card, and the words of the game with their totals.
/// </summary>
public sealed class GameResultsGUI : Component
{
    public const float CountSeconds = 1f;
    public const float CoinFlightSeconds = 0.95f;
    public const float XpFlightSeconds = 0.75f;
    public const float GemFlightSeconds = 0.85f;
    public const string WonText = "You Won!";
    public const string LostText = "You Lost";
    public const string NoWordsText = "No words found this battle.";
    public const string ScrollHintText = "Scroll the list for more words";
    public const string LifeSpentText = "This battle cost a life. It comes back within the hour.";
    public const string CardLevelFormat = "Level {0} · in your power-ups";
    /// <summary>
    /// The three format sections are for positive, negative and zero: 12 gives "Rating +12", -8
    /// gives "Rating -8" and 0 gives "Rating 0".
    /// </summary>
    public const string RatingFormat = "Rating {0:+0;-0;0}";
    public const string RatingNowFormat = "Rating {0:+0;-0;0} · now {1}";

    /// <summary>How much of the rewards panel's width, at its left, a new card takes.</summary>
    public const float CardRoom = 130;
    public const float NoNoticeDrop = 48;

    public Button closeButton = null!;
    public Text winLossText = null!;
    public SceneObject heroFigureParent = null!;
    public SceneObject opponentFigureParent = null!;
    public ConfettiBurst confettiFx = null!;
    public SceneObject lootContainer = null!;
    /// <summary>
    /// Sprite names, not amounts: each is handed to Fly as the icon of the loot piece.
    /// </summary>
    public string coinsWin = SpriteNames.IconCoin;
    public string xpWon = SpriteNames.IconXp;
    public string gemsWon = SpriteNames.IconGem;
    public SceneObject coinsResourceBar = null!;
    public SceneObject gemsResourceBar = null!;
    public SceneObject xpBarFlyPosition = null!;
    public Text coinsBarText = null!;
    public Text gemsBarText = null!;
    public XpBar xpBar = null!;
    public Text animatedCoinTextValue = null!;
    public Text animatedXpTextValue = null!;
    public Text animatedGemTextValue = null!;
    public ScrollList wordStatCellContainer = null!;

    /// <summary>Says that no word was found, in place of an empty list.</summary>
    public Text? noWordsText;

    /// <summary>Under a list longer than its box: there is more to scroll to.</summary>
    public Text? scrollHint;
    public SceneObject ratingPanel = null!;
    public Text ratingText = null!;
    public TierBar tierBar = null!;
    public SceneObject rewardsPanel = null!;
    public SceneObject newCardFoundPanel = null!;
    public SceneObject lifeSpentPanel = null!;
    public SceneObject onlineRewardPanel = null!;
    public Text onlineRewardText = null!;
    public CardSlot cardSlot = null!;
    public Text cardLevelText = null!;
    public Text totalWordsText = null!;
    public Text totalScoreText = null!;
    public Text totalDamageText = null!;

    /// <summary>
    /// Drives only confetti and loot flights; the gem reward was rolled earlier with the Random
    /// given to GameResults.
    /// </summary>
    private readonly Random _random = new();
    private GameResults.Results? _results;
    private ResultsRewards? _rewards;

    /// <summary>Loot pieces still in the air.</summary>
    public int Flying { get; private set; }

    /// <summary>
    /// Call once per spawned menu, with the widget fields already assigned. The panel offsets are
    /// added to rather than set, so a second call would shift the rewards panel again and start the
    /// counters and grants anew.
    /// </summary>
    public void Init(GameResults.Results results, ResultsRewards rewards, Inventory inventory)
    {
        _results = results;
        _rewards = rewards;
        var won = results.IsLocalUserWinner;
        var templates = CommonData.templates;
        if (templates != null)
        {
            CommonData.mainGame?.SelectAndPlayMusic(won ? templates.winMusic : templates.loseMusic, false);
        }

        winLossText.Value = won ? WonText : LostText;
        winLossText.Color = won ? Palette.Gold : Palette.HealthRed;
        winLossText.SceneObject.PopIn(0.3f);
        ShowFigure(heroFigureParent, results.GameInfo.User.AvatarId, mirrored: false, won);
        ShowFigure(opponentFigureParent, results.GameInfo.Opponent.AvatarId, mirrored: true, !won);
        confettiFx.SceneObject.SetActive(won);
        // Matches the branch in GameResults.Initialize that spends the life: a loss outside
        // practice, online games included.
        var lifeSpent = !won && !results.GameInfo.IsPractice;
        lifeSpentPanel.SetActive(lifeSpent);
        if (lifeSpent)
        {
            lifeSpentPanel.PopIn(0.3f).SetDelay(0.5f);
        }

        if (won)
        {
            confettiFx.Play(_random);
        }

        ShowRating(results.GameInfo.OnlineOutcome);
        // Drawn before any grant, so the bars open on the totals from before this game's rewards.
        ShowBars();
        xpBar.UpdateXp();
        // The delays stagger the three rewards. Coins start flying at 0.3 + 1 = 1.3 s and land at
        // about 2.25 s; experience lands at about 2.2 s and gems at about 2.45 s.
        Count(animatedCoinTextValue, results.GoldReward, 0.3f, () => Fly(coinsWin, animatedCoinTextValue, coinsResourceBar, CoinFlightSeconds, results.GoldReward, rewards.GrantCoins));
        Count(animatedXpTextValue, results.XpReward, 0.45f, () => Fly(xpWon, animatedXpTextValue, xpBarFlyPosition, XpFlightSeconds, results.XpReward, () =>
        {
            rewards.GrantXp();
            // The landing code in Fly refreshes only the coin and gem texts, so the experience bar
            // is updated here, after its grant.
            xpBar.UpdateXp();
        }));
        Count(animatedGemTextValue, results.GemReward, 0.6f, () => Fly(gemsWon, animatedGemTextValue, gemsResourceBar, GemFlightSeconds, results.GemReward, rewards.GrantGems));
        // Must run before the check below, which reads whether the card panel ended up active.
        ShowCard(results.CardUnlocked, rewards, inventory);
        ShowWords(results);

        // With no notice under the rewards (no card, no life spent, no online reward), they move into the middle of the room left.
        if (!newCardFoundPanel.ActiveSelf && !lifeSpentPanel.ActiveSelf && !onlineRewardPanel.ActiveSelf)
        {
            rewardsPanel.Rect.LocalOffset += new Vector2(0, NoNoticeDrop);
        }
    }

    /// <summary>Both sides stand beside the verdict, the opponent facing the hero; the loser is greyed and smaller.</summary>
    private void ShowFigure(SceneObject parent, int avatarId, bool mirrored, bool winner)
    {
        CommonData.avatarManager?.LoadAvatarBundleWithId(AvatarManager.ResolveAvatarId(avatarId), (avatar, _) =>
        {
            // The avatar may arrive after the screen has closed, so a destroyed parent is skipped;
            // without sprites the place stays empty.
            if (avatar?.Sprites == null || parent.IsDestroyed)
            {
                return;
            }

            var view = AvatarFigureView.Create(parent, "Figure", avatar.Sprites, mirrored);
            if (winner)
            {
                view.SceneObject.PopIn(0.35f);
                return;
            }

            view.Rect.LocalScale = new Vector2(0.82f);
            view.Tint(Palette.Muted);
        });
    }

    /// <summary>The trophies an online battle won or lost; story games have no rating.</summary>
    private void ShowRating(OnlineOutcome? outcome)
    {
        // All three panels are set before the early return, so a story game, with no outcome,
        // leaves each of them hidden. The tier bar also needs a known rating, and the reward panel
        // needs a win with coins or gems.
        ratingPanel.SetActive(outcome != null);
        tierBar.SceneObject.SetActive(outcome?.Rating != null);
        onlineRewardPanel.SetActive(outcome is { DidWin: true } && outcome.Coins + outcome.Gems > 0);
        if (outcome == null)
        {
            return;
        }

        if (onlineRewardPanel.ActiveSelf)
        {
            onlineRewardText.Value = OnlineRewardText(outcome);
            onlineRewardPanel.PopIn(0.3f).SetDelay(0.9f);
        }

        // With 12 trophies and a rating of 1012 this reads "Rating +12 · now 1012"; without a
        // rating the second half is dropped.
        ratingText.Value = outcome.Rating is { } rating
            ? string.Format(CultureInfo.InvariantCulture, RatingNowFormat, outcome.Trophies, rating)
            : string.Format(CultureInfo.InvariantCulture, RatingFormat, outcome.Trophies);
        if (outcome.Rating is { } now)
        {
            tierBar.Show(now);
        }

        ratingText.Color = outcome.Trophies > 0 ? Palette.Gold : outcome.Trophies < 0 ? Palette.HealthRed : Microsoft.Xna.Framework.Color.White;
        ratingPanel.PopIn(0.3f).SetDelay(0.4f);
    }

    /// <summary>The server's reward line: its own words, then the amounts ("Online battle won: 25 coins").</summary>
    public static string OnlineRewardText(OnlineOutcome outcome)
    {
        // Zero amounts are left out: 25 coins and 2 gems give "25 coins and 2 gems", 25 coins and
        // no gems just "25 coins". ShowRating asks for this line only when the two add up to more
        // than zero.
        var amounts = string.Join(" and ", new[] { (outcome.Coins, "coins"), (outcome.Gems, "gems") }
            .Where(a => a.Item1 > 0).Select(a => string.Format(CultureInfo.InvariantCulture, "{0} {1}", a.Item1, a.Item2)));
        return outcome.Details.Length > 0 ? outcome.Details + ": " + amounts : amounts;
    }

    private void ShowBars()
    {
        // Reads the profile's current totals instead of adding rewards itself; with no profile
        // both bars show 0.
        var profile = CommonData.currentUser?.data;
        coinsBarText.Value = Number(profile?.coins ?? 0);
        gemsBarText.Value = Number(profile?.gems ?? 0);
    }

    private void Count(Text label, int reward, float delay, Action finished)
    {
        // Set at once, so the label shows 0 during the delay. The tween passes fractional values,
        // which are rounded to whole numbers for display.
        label.Value = "0";
        label.SceneObject.CountTo(0, reward, CountSeconds, v => label.Value = Number((int)Math.Round(v)))
            .SetDelay(delay)
            .OnComplete(finished);
    }

    private void Fly(string icon, Text from, SceneObject to, float seconds, int reward, Action grant)
    {
        // No icon flies for an empty reward, but the grant still runs, so its callback is
        // completed like the others.
        if (reward <= 0)
        {
            grant();
            return;
        }

        var loot = UiKit.Icon(lootContainer, "Loot", icon).SceneObject;
        // Anchored at the container's corner, which is the origin PointIn measures from; another
        // anchor would shift both ends of the flight.
        loot.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(44), UiKit.Centre);
        Flying++;
        LootFlight.Fly(loot, PointIn(lootContainer, from.SceneObject), PointIn(lootContainer, to), seconds, _random, () =>
        {
            Flying--;
            // The grant comes before ShowBars, which reads the profile; the other way round the
            // bar would show the old total.
            grant();
            ShowBars();
            to.PressPunch();
            SceneObject.Destroy(loot);
        });
    }

    private void ShowCard(Card? card, ResultsRewards rewards, Inventory inventory)
    {
        // Hidden first, so each early return below leaves no card panel and the rewards panel at
        // full width.
        newCardFoundPanel.SetActive(false);
        if (card == null)
        {
            return;
        }

        var powerup = card.GetPowerup();
        if (powerup != null)
        {
            GameResultsHooks.PowerUpUnlocked?.Invoke(powerup.id);
        }

        if (string.IsNullOrEmpty(powerup?.id))
        {
            return;
        }

        cardSlot.SetItem(0, card, -1, false, null, false);
        // The level is shown as at least 1, so a card stored with level 0 reads "Level 1".
        cardLevelText.Value = string.Format(CultureInfo.InvariantCulture, CardLevelFormat, Math.Max(1, card.level));
        // Moves only the panel's left edge, by 130, narrowing it to make room for the card.
        rewardsPanel.Rect.OffsetMin += new Vector2(CardRoom, 0);
        newCardFoundPanel.SetActive(true);
        newCardFoundPanel.PopIn(0.3f).SetDelay(0.9f);
        // A card has no flight to wait for, so it is unlocked now, while its panel is still
        // waiting to pop in.
        rewards.UnlockCard(inventory);
    }

    private void ShowWords(GameResults.Results results)
    {
        noWordsText?.SceneObject.SetActive(results.WordStats.Count == 0);
        scrollHint?.SceneObject.SetActive(results.WordStats.Count > UI.Screens.GameResultsScreen.VisibleWordRows);
        // The score comes from the game, not from the words, so it is still shown when the list is
        // empty; damage is 0 because it is summed from words.
        if (results.WordStats.Count == 0)
        {
            totalScoreText.Value = Number(results.GameInfo.UserScore);
            totalDamageText.Value = Number(0);
            return;
        }

        var ordered = GameResultsRules.OrderWords(results.WordStats);
        // The height covers every row plus 8 spare, so a list longer than its box can scroll to
        // the last word.
        var content = wordStatCellContainer.CreateContent((ordered.Count * WordStatCell.Height) + 8);
        for (var i = 0; i < ordered.Count; i++)
        {
            WordStatCell.Create(content, i).Init(ordered[i].Word, ordered[i].Score, ordered[i].Damage);
        }

        totalWordsText.Value = Number(ordered.Count);
        totalScoreText.Value = Number(results.GameInfo.UserScore);
        totalDamageText.Value = Number(GameResultsRules.TotalDamage(ordered));
    }

    /// <summary>The centre of <paramref name="target"/> as a position for a child of <paramref name="container"/> anchored at its corner.</summary>
    private static Vector2 PointIn(SceneObject container, SceneObject target) =>
        container.Rect.CanvasToLocal(target.Rect.CanvasBounds().Center) - container.Rect.LocalRect.Min;

    /// <summary>
    /// Invariant and without group separators, so 12500 reads "12500" under any system language.
    /// </summary>
    private static string Number(int value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);
}
