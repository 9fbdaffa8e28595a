/*
 * Builds an experience bar and animates it from the current user's data. Create makes the parts
 * and attaches the component; UpdateXp then runs Fill as a routine, which reads the hero's
 * experience and level threshold, writes the texts, moves the fill over several frames and finally
 * sets the glow. Start calls UpdateXp by itself unless isEndOfBattle is set, in which case other
 * code must do it. The hero is read once per run, so later changes need another UpdateXp.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>
/// The hero's experience against the next level's threshold: the fill moves to the new share in half a
/// second, and a glow lights up once a level-up is within reach.
/// </summary>
public sealed class XpBar : Component
{
    public const float FillSeconds = 0.5f;

    public Image fillImage = null!;
    public Text currentXpText = null!;
    public Text nextXpText = null!;
    public SceneObject readyGlow = null!;

    /// <summary>On the results screen the bar waits for the experience reward to land.</summary>
    public bool isEndOfBattle;

    /// <summary>
    /// The running or last fill, held so that UpdateXp can stop it before starting another.
    /// </summary>
    private Engine.Routines.Routine? _fill;

    public bool IsReady => readyGlow.ActiveSelf;

    /// <summary>A bar of <paramref name="size"/> with the star at its left end and "current / next" over the fill.</summary>
    public static XpBar Create(SceneObject parent, string name, Vector2 size, bool isEndOfBattle)
    {
        var track = new SceneObject(name, parent);
        track.Rect.Size = size;
        Image.AddRounded(track, (int)(size.Y / 2), new Color(22, 24, 46, 220)).RaycastTarget = false;
        var fill = new SceneObject("Fill", track);
        // The fill starts where the star ends, so a small amount of experience still shows.
        fill.Rect.Stretch(size.Y * 0.75f, 3, 3, 3);
        var fillImage = Image.AddRounded(fill, (int)(size.Y / 2) - 3, Palette.Elixir);
        fillImage.Fill = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;

        var glow = UiKit.Icon(track, "ReadyGlow", "glow");
        glow.Color = new Color(255, 200, 87, 200);
        glow.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 3));
        var star = UiKit.Icon(track, "Icon", SpriteNames.IconXp);
        star.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.5f));

        var textSize = Math.Max(16, size.Y * 0.6f);
        var current = Number(track, "CurrentXp", textSize, HorizontalAlignment.Right, -10, size.Y);
        var slash = Number(track, "Slash", textSize, HorizontalAlignment.Center, 0, size.Y);
        slash.Value = "/";
        var next = Number(track, "NextXp", textSize, HorizontalAlignment.Left, 10, size.Y);

        var bar = track.AddComponent<XpBar>();
        bar.fillImage = fillImage;
        bar.currentXpText = current;
        bar.nextXpText = next;
        bar.readyGlow = glow.SceneObject;
        bar.isEndOfBattle = isEndOfBattle;
        // Keeps IsReady false until a finished fill has compared the numbers.
        glow.SceneObject.SetActive(false);
        return bar;
    }

    private static Text Number(SceneObject track, string name, float size, HorizontalAlignment alignment, float x, float height)
    {
        var text = UiKit.Label(track, name, string.Empty, Fonts.BodyBold, size, Microsoft.Xna.Framework.Color.White);
        // The pivot is the edge nearest the slash: the current number ends 10 left of the centre
        // and the next one starts 10 right of it, so longer numbers grow outwards.
        var pivot = alignment switch
        {
            HorizontalAlignment.Right => new Vector2(1, 0.5f),
            HorizontalAlignment.Left => new Vector2(0, 0.5f),
            _ => UiKit.Centre,
        };
        text.Rect.Place(UiKit.Centre, new Vector2(x, -1), new Vector2(alignment == HorizontalAlignment.Center ? 16 : 90, height), pivot);
        text.Alignment = alignment;
        text.Effect = TextEffect.Outline;
        text.EffectDistance = 1.5f;
        return text;
    }

    public void UpdateXp()
    {
        // Two fills at once would both write FillAmount, so the old one is stopped; the new one
        // picks up from where the bar stood.
        StopRoutine(_fill);
        _fill = StartRoutine(Fill());
    }

    protected override void Start()
    {
        if (!isEndOfBattle)
        {
            UpdateXp();
        }
    }

    private IEnumerator Fill()
    {
        var hero = CommonData.currentUser?.data;
        var current = hero?.xp ?? 0;
        // -1 stands for no threshold: no hero, no game or no levelling data. It shows as "-",
        // fills the bar and leaves the glow off.
        var next = hero == null ? -1 : CommonData.mainGame?.HeroLevelling?.Threshold(hero.level) ?? -1;
        currentXpText.Value = current.ToString(CultureInfo.InvariantCulture);
        nextXpText.Value = next < 0 ? "-" : next.ToString(CultureInfo.InvariantCulture);
        var from = fillImage.FillAmount;
        // 30 of 120 gives 0.25, and 150 of 120 is held at 1. The test on next also avoids dividing
        // by zero.
        var to = next > 0 ? Math.Clamp(current / (float)next, 0f, 1f) : 1f;
        for (var t = 0f; t < 1f;)
        {
            t += SceneObject.Scene.Clock.DeltaTime / FillSeconds;
            // t can overshoot 1 on the last step, so it is capped to stop the fill at its target.
            fillImage.FillAmount = from + ((to - from) * Math.Min(t, 1f));
            yield return null;
        }

        Logger.Debug($"Experience bar shows {current} / {next}");
        // The test on next keeps -1 from counting as reached. The glow changes here, after the
        // loop, so a fill that is stopped early leaves it as it was.
        var ready = next >= 0 && next <= current;
        readyGlow.SetActive(ready);
        if (ready)
        {
            readyGlow.PressPunch(0.3f);
        }
    }
}
