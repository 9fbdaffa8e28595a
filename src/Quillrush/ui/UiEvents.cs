using Quillrush.Engine.Scene;
using Quillrush.Model;

namespace Quillrush.UI.Events;

/// <summary>Sent by the resource bar's shop buttons; the gems' one asks the shop to say how gems are earned.</summary>
public sealed class GoToShopUIEvent
{
    public bool ExplainGems { get; init; }
}

/// <summary>Sent by the resource bar's settings button.</summary>
public sealed class DisplaySettingsEvent
{
}

/// <summary>A tutorial highlight: until the highlighted object is tapped, every other widget is inert.</summary>
public sealed class UiHighlightEvent
{
    public UiHighlightEvent(SceneObject highlightedObject, bool isClickEvent = true, SpeechPaused? speechPaused = null)
    {
        HighlightedObject = highlightedObject;
        IsClickEvent = isClickEvent;
        SpeechPaused = speechPaused;
    }

    public SceneObject HighlightedObject { get; }

    public bool IsClickEvent { get; }

    public SpeechPaused? SpeechPaused { get; }
}

/// <summary>Sent by a tap on the hearts of the resource bar.</summary>
public sealed class DisplayLivesEvent
{
}

/// <summary>Sent by a card's info button: show that item in full.</summary>
public sealed class DisplayInventoryItemDetail(InventoryItem item)
{
    public InventoryItem item { get; } = item;
}
