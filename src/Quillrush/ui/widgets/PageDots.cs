/*
 * Keeps a centred row of circle images in step with a page index and page count. Show is the way
 * in: it has Rebuild replace the dots when the count changes, then recolours and rescales the
 * whole row. The dot list doubles as the record of the last count.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;

namespace Quillrush.UI;

/// <summary>A row of dots, one per page, the current one larger and gold.</summary>
public sealed class PageDots : Component
{
    private const float Spacing = 22f;
    private const float DotSize = 10f;
    private readonly List<Image> _dots = [];

    public int Index { get; private set; }

    public int Count => _dots.Count;

    public void Show(int index, int count)
    {
        if (count != _dots.Count)
        {
            Rebuild(count);
        }

        Index = index;
        for (var i = 0; i < _dots.Count; i++)
        {
            var current = i == index;
            _dots[i].Color = current ? Palette.Gold : Palette.Muted;
            _dots[i].SceneObject.ScaleTo(current ? 1.5f : 1f, 0.15f);
        }
    }

    private void Rebuild(int count)
    {
        foreach (var dot in _dots)
        {
            SceneObject.Destroy(dot.SceneObject);
        }

        _dots.Clear();
        // Centres the row on the holder: three dots start at -(3 - 1) * 22 / 2 = -22 and land on
        // -22, 0 and 22.
        var start = -(count - 1) * Spacing / 2;
        for (var i = 0; i < count; i++)
        {
            var holder = new SceneObject($"Dot{i}", SceneObject);
            holder.Rect.Place(UiKit.Centre, new Vector2(start + (i * Spacing), 0), new Vector2(DotSize));
            var image = holder.AddComponent<Image>();
            image.Sprite = WidgetSprites.Circle(32);
            image.RaycastTarget = false;
            _dots.Add(image);
        }
    }
}
