/*
 * Fills the inventory's detail panel for one item. Setup clears the rows of the item before, takes
 * the powerup at the current user's level, writes its texts and art, then has AddRow append a
 * StatRow for each value above zero. The panel is sized last, from the number of rows made, and
 * popped in. Rows come from the makeRow delegate, and _rows tracks them so that the next Setup can
 * destroy them.
 */
using System.Globalization;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Model;

namespace Quillrush.UI.Menus;

/// <summary>One card in full: its picture, name, description, elixir cost and a row per value it has.</summary>
public sealed class InventoryItemDetailGUI : Component
{
    public const string DurationLabel = "Duration";
    public const string CoolDownLabel = "Cool Down";
    public const float PanelWidth = 480f;
    public const float RowsTop = 392f;
    private const float ButtonSpace = 130f;

    public SceneObject? closeButton;
    public SceneObject? panel;
    public Text? titleText;
    public Text? descriptionText;
    public Image? image;
    public Image? imageBackground;
    public Text? elixirText;
    public SceneObject? statRows;
    public QRToolTip? toolTip;
    public Func<SceneObject, StatRow>? makeRow;

    private readonly List<StatRow> _rows = [];

    public IReadOnlyList<StatRow> Rows => _rows;

    public void Setup(InventoryItem item)
    {
        foreach (var row in _rows)
        {
            SceneObject.Destroy(row.Root);
        }

        _rows.Clear();
        // Only a card with a powerup definition gets past here. Other items leave with the rows
        // already gone and the panel neither resized nor popped in.
        if (item is not CardItem card || card.powerup.powerup is not { } definition)
        {
            return;
        }

        // No current user counts as level 1.
        var powerup = definition.GetPowerupForLevel(CommonData.currentUser?.data.level ?? 1);
        titleText?.Value = item.name;
        descriptionText?.Value = powerup.description;
        image?.Sprite = PowerupArt.Icon(powerup);
        imageBackground?.Color = PowerupArt.Background(powerup);
        elixirText?.Value = string.Format(CultureInfo.InvariantCulture, "{0}", powerup.elixirCost);
        // A zero duration, cooldown or value gets no row, so the panel holds from none to three
        // rows.
        if (powerup.duration > 0)
        {
            AddRow(DurationLabel, Seconds(powerup.duration), powerup.durationTooltipText);
        }

        if (powerup.cooldown > 0)
        {
            AddRow(CoolDownLabel, Seconds(powerup.cooldown), powerup.cooldownTooltipText);
        }

        if (powerup.value > 0)
        {
            AddRow(powerup.valueDisplayName, powerup.value.ToString("0.#", CultureInfo.InvariantCulture), powerup.valueTooltipText);
        }

        // Two rows give a height of 392 + 2 × 62 + 130 = 646, which leaves ButtonSpace free under
        // them.
        panel?.Rect.Size = new System.Numerics.Vector2(PanelWidth, RowsTop + (_rows.Count * StatRow.Height) + ButtonSpace);
        panel?.PopIn();
    }

    private static string Seconds(float seconds) => seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    private void AddRow(string label, string value, string tooltip)
    {
        if (statRows == null || makeRow == null)
        {
            return;
        }

        var row = makeRow(statRows);
        // _rows does not hold the new row yet, so its count is the row's index: offsets 0, 62,
        // 124.
        row.Root.Rect.LocalOffset = new System.Numerics.Vector2(0, _rows.Count * StatRow.Height);
        row.Set(label, value, tooltip, toolTip);
        _rows.Add(row);
    }

    /// <summary>A labelled value with its explanation one tap away.</summary>
    public sealed class StatRow(SceneObject root, Text label, Text value, Button infoButton)
    {
        public const float Height = 62f;

        private string _tooltip = string.Empty;
        private QRToolTip? _toolTip;

        public SceneObject Root { get; } = root;

        public string Label => label.Value;

        public string Value => value.Value;

        public string Tooltip => _tooltip;

        public void Set(string labelText, string valueText, string tooltip, QRToolTip? toolTip)
        {
            label.Value = labelText;
            value.Value = valueText;
            _tooltip = tooltip;
            _toolTip = toolTip;
            // Adds a handler at each call, so a row takes Set once; Setup makes new rows for each
            // item.
            infoButton.OnClick += ShowTooltip;
        }

        /// <summary>Over the row: below the last rows is the Close button, which a tip must never cover.</summary>
        public void ShowTooltip() => _toolTip?.Show(_tooltip, Root, above: true);
    }
}
