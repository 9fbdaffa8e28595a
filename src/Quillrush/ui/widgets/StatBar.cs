/*
 * Builds and drives one stat row, whose number jumps to a new value while its bar glides there.
 * Create makes the label, number, track and fill as scene objects and hands the component the
 * parts Show needs, so a StatBar added any other way has nothing to write to. Show then sets the
 * text and starts a tween on the fill.
 */
using System.Globalization;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>A named stat: its label, its number and a short bar that fills toward the value when it changes.</summary>
public sealed class StatBar : Component
{
    public const float FillSeconds = 0.35f;

    private Text _number = null!;
    private Image _fill = null!;
    private float _maximum;

    public string Value => _number.Value;

    public static StatBar Create(SceneObject parent, string name, string label, Color colour, float maximum)
    {
        var holder = new SceneObject(name, parent);
        var title = UiKit.Label(holder, "Label", label, Fonts.BodyBold, 18, Palette.Muted);
        title.Rect.Place(Vector2.Zero, new Vector2(0, 4), new Vector2(76, 28));
        title.Alignment = HorizontalAlignment.Left;
        var number = UiKit.Label(holder, "Number", "0", Fonts.Numbers, 34, colour);
        number.Rect.Place(new Vector2(1, 0), new Vector2(0, -2), new Vector2(48, 38));
        number.Alignment = HorizontalAlignment.Right;
        var track = new SceneObject("Track", holder);
        // Both anchors sit on the holder's bottom edge, so the track spans its width and stays 12
        // units high.
        track.Rect.AnchorMin = new Vector2(0, 1);
        track.Rect.AnchorMax = Vector2.One;
        track.Rect.OffsetMin = new Vector2(0, -12);
        track.Rect.OffsetMax = Vector2.Zero;
        Image.AddRounded(track, 6, new Color(22, 24, 46)).RaycastTarget = false;
        var fill = new SceneObject("Fill", track);
        fill.Rect.Stretch(2, 2, 2, 2);
        var fillImage = Image.AddRounded(fill, 4, colour);
        fillImage.Fill = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;

        var bar = holder.AddComponent<StatBar>();
        bar._number = number;
        bar._fill = fillImage;
        bar._maximum = maximum;
        return bar;
    }

    public void Show(int value)
    {
        _number.Value = string.Format(CultureInfo.InvariantCulture, "{0}", value);
        var from = _fill.FillAmount;
        // With a maximum of 50, a value of 20 gives 0.4; zero still shows a 4% sliver, and
        // anything above 50 stops at a full bar.
        var to = Math.Clamp(value / _maximum, 0.04f, 1f);
        // An earlier tween left running would write the same FillAmount, so it is ended first; the
        // new one starts from wherever the fill stood.
        SceneObject.KillTweens();
        SceneObject.CountTo(from, to, FillSeconds, v => _fill.FillAmount = (float)v).SetEase(Ease.OutCubic);
    }
}
