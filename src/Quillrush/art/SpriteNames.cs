/*
 * Holds the keys under which GeneratedSprites stores its sprites, as constants so that screens
 * need no string literals. Nothing ties a constant to the drawing code at compile time: a name
 * that no generator produces fails only at run time, when GeneratedSprites.Get throws
 * KeyNotFoundException. Rename a sprite here and where it is drawn in the same change.
 */
namespace Quillrush.Art;

/// <summary>
/// The names of the generated sprites the screens ask for (letter tiles: <see cref="LetterTiles"/>; figures:
/// <see cref="Figures.FigureSprites"/>). A pressed button is its name + <see cref="PressedSuffix"/>.
/// </summary>
public static class SpriteNames
{
    /// <summary>
    /// Appended to a button's whole name: "button_primary" becomes "button_primary_pressed".
    /// </summary>
    public const string PressedSuffix = "_pressed";

    public const string BarFill = "bar_fill";
    public const string BarFillRed = "bar_fill_red";
    public const string BarFillElixir = "bar_fill_elixir";
    public const string BarBackground = "bar_background";
    public const string BarFrame = "bar_frame";
    public const string Panel = "panel";
    public const string PanelInset = "panel_inset";
    public const string ButtonPrimary = "button_primary";
    public const string ButtonSecondary = "button_secondary";
    public const string ButtonDanger = "button_danger";
    public const string Circle = "circle";
    public const string MotePage = "mote_page";
    public const string CircleOutline = "circle_outline";
    public const string Glow = "glow";
    public const string Shadow = "shadow";
    public const string CardFrame = "card_frame";
    public const string Background = "background";

    /// <summary>
    /// The icon names must equal "icon_" plus a name in the table of Icons: "coin" there gives
    /// "icon_coin" here.
    /// </summary>
    public const string IconCoin = "icon_coin";
    public const string IconGem = "icon_gem";
    public const string IconHeart = "icon_heart";
    public const string IconStar = "icon_star";
    public const string IconLock = "icon_lock";
    public const string IconGear = "icon_gear";
    public const string IconCart = "icon_cart";
    public const string IconTrophy = "icon_trophy";
    public const string IconPlay = "icon_play";
    public const string IconPause = "icon_pause";
    public const string IconClose = "icon_close";
    public const string IconBack = "icon_back";
    public const string IconCheck = "icon_check";
    public const string IconClock = "icon_clock";
    public const string IconLightning = "icon_lightning";
    public const string IconSnowflake = "icon_snowflake";
    public const string IconDroplet = "icon_droplet";
    public const string IconSwirl = "icon_swirl";
    public const string IconShuffle = "icon_shuffle";
    public const string IconPlus = "icon_plus";
    public const string IconSword = "icon_sword";
    public const string IconShieldBroken = "icon_shield_broken";

    /// <summary>Experience, never the star: the star is the skill points of the top bar.</summary>
    public const string IconXp = "icon_xp";
    public const string IconFinger = "icon_finger";

    /// <summary>
    /// Only the start of a name; the caller adds the rest to get a key of the catalogue.
    /// </summary>
    public const string ConfettiPrefix = "confetti_";
}
