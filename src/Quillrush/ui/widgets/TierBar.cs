/*
 * Builds a rounded track with a fill and two labels, then puts the component that updates them on
 * the track itself. Creation leaves both texts empty; the caller must pass a rating to Show, and
 * again whenever the rating changes, since nothing here watches it.
 */
using System.Globalization;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Protocol;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>The player's tier on the ranked ladder over a bar of the way to the next tier, with the points still needed.</summary>
public sealed class TierBar : Component
{
    public const string TopTierLine = "Top tier";

    /// <summary>
    /// Create assigns these three; a bar added any other way needs them set before Show or the
    /// properties below are used.
    /// </summary>
    public Text tierText = null!;
    public Text nextText = null!;
    public Image fillImage = null!;

    public string Tier => tierText.Value;

    public string Next => nextText.Value;

    public float Fill => fillImage.FillAmount;

    /// <summary>A bar of <paramref name="size"/>: the tier's name at the left, what the next tier needs at the right.</summary>
    public static TierBar Create(SceneObject parent, string name, Vector2 size)
    {
        var track = new SceneObject(name, parent);
        // Sets only the size; placing the bar is left to the caller.
        track.Rect.Size = size;
        Image.AddRounded(track, (int)(size.Y / 2), new Color(22, 24, 46, 220)).RaycastTarget = false;
        var fill = new SceneObject("Fill", track);
        fill.Rect.Stretch(3, 3, 3, 3);
        // The radius shrinks by the same 3 as the inset, keeping the curves parallel: a height of
        // 30 gives 15 for the track and 12 for the fill.
        var fillImage = Image.AddRounded(fill, (int)(size.Y / 2) - 3, new Color(Palette.Gold, 0.55f));
        fillImage.Fill = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;

        // Never below 16: a height of 24 would give 13.2 and gets 16, while 40 gives 22.
        var textSize = Math.Max(16, size.Y * 0.55f);
        var tier = UiKit.Label(track, "Tier", string.Empty, Fonts.BodyBold, textSize, Color.White);
        // Each label keeps to its own half, so long texts shrink instead of meeting.
        tier.Rect.Stretch(14, 0, size.X / 2, 0);
        tier.Alignment = HorizontalAlignment.Left;
        tier.AutoShrink = true;
        var next = UiKit.Label(track, "NextTier", string.Empty, Fonts.Body, textSize, Color.White);
        next.Rect.Stretch(size.X / 2, 0, 14, 0);
        next.Alignment = HorizontalAlignment.Right;
        next.AutoShrink = true;

        var bar = track.AddComponent<TierBar>();
        bar.tierText = tier;
        bar.nextText = next;
        bar.fillImage = fillImage;
        return bar;
    }

    public void Show(int rating)
    {
        var standing = RatingTiers.Standing(rating);
        tierText.Value = standing.Tier.Name;
        nextText.Value = NextLine(standing);
        fillImage.FillAmount = standing.Progress;
    }

    /// <summary>
    /// With 40 points to go this reads "40 to" and the next tier's name; without a next tier it is
    /// TopTierLine.
    /// </summary>
    public static string NextLine(TierStanding standing) => standing.Next is { } next
        ? string.Format(CultureInfo.InvariantCulture, "{0} to {1}", standing.ToNext, next.Name)
        : TopTierLine;
}
