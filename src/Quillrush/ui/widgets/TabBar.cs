/*
 * Lays out a row of tab buttons and keeps one of them marked as chosen. Create builds each tab and
 * wires its click to Select, which records the index, recolours the row and raises IndexChanged;
 * code may call Select directly to the same effect. Create selects nothing itself, so Index stays
 * -1 and no tab is lit until the first Select.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Events;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>A row of tabs: the chosen one lit, and every choice raised on <see cref="IndexChanged"/>.</summary>
public sealed class TabBar : Component
{
    private static readonly Color Chosen = new(255, 200, 87);
    private static readonly Color Other = new(70, 75, 133);

    private readonly List<(Button Button, Image Face, Text Label)> _tabs = [];

    public TabBarIndexChangedEvent IndexChanged { get; } = new();

    public int Index { get; private set; } = -1;

    public int Count => _tabs.Count;

    public Button TabAt(int index) => _tabs[index].Button;

    /// <summary>Tabs of equal width across <paramref name="size"/>, each with an icon and a label.</summary>
    public static TabBar Create(SceneObject parent, string name, Vector2 size, IReadOnlyList<(string Label, Engine.Graphics.Sprite Icon)> tabs)
    {
        var holder = new SceneObject(name, parent);
        holder.Rect.Size = size;
        var bar = holder.AddComponent<TabBar>();
        var width = size.X / tabs.Count;
        for (var i = 0; i < tabs.Count; i++)
        {
            var tab = new SceneObject($"Tab{i}", holder);
            // Each tab is inset by 4 on both sides, leaving gaps of 8: four tabs across 400 get
            // slots of 100, so tab 1 starts at 104 and is 92 wide.
            tab.Rect.Place(Vector2.Zero, new Vector2((i * width) + 4, 0), new Vector2(width - 8, size.Y), Vector2.Zero);
            var face = Image.AddRounded(tab, 18, Other);
            var button = tab.AddComponent<Button>();
            var icon = UiKit.Icon(tab, "Icon", tabs[i].Icon);
            icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(size.Y - 20, size.Y - 20), new Vector2(0, 0.5f));
            var label = UiKit.Label(tab, "Label", tabs[i].Label, Fonts.Rounded, 22, Color.White);
            label.Rect.Stretch(size.Y - 2, 0, 8, 2);
            label.AutoShrink = true;
            // A lambda captures the variable, not its value; using i itself would leave every
            // handler with the final tabs.Count, which Select ignores.
            var index = i;
            button.OnClick += () => bar.Select(index);
            bar._tabs.Add((button, face, label));
        }

        return bar;
    }

    /// <summary>
    /// An index outside the row changes nothing and raises nothing. Choosing the current tab again
    /// still punches it and raises the event.
    /// </summary>
    public void Select(int index)
    {
        if (index < 0 || index >= _tabs.Count)
        {
            return;
        }

        Index = index;
        for (var i = 0; i < _tabs.Count; i++)
        {
            var (_, face, label) = _tabs[i];
            face.Color = i == index ? Chosen : Other;
            label.Color = i == index ? Palette.Ink : Color.White;
        }

        _tabs[index].Button.SceneObject.PressPunch();
        // Raised last, so handlers that read Index see the new choice.
        IndexChanged.Raise(index);
    }
}
