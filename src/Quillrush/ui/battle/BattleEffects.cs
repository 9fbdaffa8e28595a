using System.Numerics;
using Quillrush.Art;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>
/// The levels' battle effects by template key (a level names its own in "battleEffectsTemplate"): ink motes
/// rising over the meadows, red margin strokes falling, pages turning through the stacks, a blank page fading.
/// </summary>
public static class BattleEffects
{
    public const string InkMotes = "BattleFxInkMotes";
    public const string RedMargins = "BattleFxRedMargins";
    public const string TurningPages = "BattleFxTurningPages";
    public const string FadingPage = "BattleFxFadingPage";

    private static readonly (string Key, BattleEffectStyle Style)[] Styles =
    [
        (InkMotes, new(SpriteNames.Circle, new Color(120, 160, 255, 190), 22, new Vector2(12), new Vector2(0, -16), 18, 0, 3)),
        (RedMargins, new(SpriteNames.MotePage, new Color(235, 80, 80, 170), 12, new Vector2(5, 90), new Vector2(0, 30), 0, 0, 4)),
        (TurningPages, new(SpriteNames.MotePage, new Color(250, 244, 232, 150), 11, new Vector2(28, 36), new Vector2(14, 12), 10, 0.6f, 5)),
        (FadingPage, new(SpriteNames.Glow, new Color(255, 255, 255, 110), 6, new Vector2(240), new Vector2(0, -5), 30, 0, 7)),
    ];

    public static IEnumerable<MenuEntry> Templates() =>
        Styles.Select((entry, seed) => new MenuEntry { name = entry.Key, template = parent => BattleEffect.Build(parent, entry.Key, entry.Style, seed) });
}
