/*
 * Builds the static game state that the inventory screens read, then offers helpers to open the
 * menu and tap its cards. The constructor redirects the data folder, installs cards and sprites,
 * and creates the main game, user and inventory; Open must follow before Screen, Equipped, Found
 * or Choose is used. CommonData and DataFolder are static, so two worlds alive at once would
 * overwrite each other's setup. Dispose puts the earlier data folder back.
 */
using Quillrush.Art;
using Quillrush.Data;
using Quillrush.Database;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.App;
using Quillrush.Tests.Model;
using Quillrush.Tests.Story;
using Quillrush.UI;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Cards;

/// <summary>
/// The inventory screens in a headless scene over an inventory of the test's making, saved to the test's own
/// folder, with the message bar and a hero profile in place.
/// </summary>
internal sealed class InventoryWorld : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before
    /// DataFolder.Use changes it.
    /// </summary>
    private readonly string _dataFolder = DataFolder.PersistentDataPath;

    public InventoryWorld(int slots, string[] equipped, string[] found)
    {
        Game = new TestGame(
            (StringConstants.TemplateInventoryMenu, InventoryScreens.BuildMenu),
            (StringConstants.TemplateInventoryDetailMenu, InventoryScreens.BuildDetail),
            (StringConstants.TemplateCardSlotWithOptionsMenu, CardSlotScreens.BuildWithOptionsMenu));
        DataFolder.Use(Game.Folder);
        ShippedCards.Install();
        CommonData.sprites = new SceneObject("Sprites", Game.Host.Scene).AddComponent(new SpriteList
        {
            sprites = GeneratedSprites.All.Values.Select(s => new SpriteEntry { name = s.Name, sprite = s }).ToArray(),
        });
        Main = new SceneObject("MainGame", Game.Host.Scene).AddComponent<MainGame>();
        Main.Enabled = false;
        Main.topMessageBar = HudWidgets.MessageBar(Game.Host.Scene);
        CommonData.mainGame = Main;
        CommonData.currentUser = new DBStruct<UserData>("DB_Users", "hero-id", new RecordingStore());
        CommonData.currentUser.Initialize(UserData.CreateNew("hero-id"), false);
        // Found cards start as new so that a test can see the menu clear the flag; equipped cards
        // are separate objects without it.
        Inventory = new Quillrush.Model.Inventory
        {
            inventoryState = new InventoryState
            {
                cardSlotQuantity = slots,
                cardInventory = [.. equipped.Select(Card)],
                cardsFound = [.. found.Select(id => { var card = Card(id); card.isNew = true; return card; })],
            },
        };
    }

    public TestGame Game { get; }

    public MainGame Main { get; }

    public Quillrush.Model.Inventory Inventory { get; }

    /// <summary>
    /// Null until Open runs, despite the non-nullable type, so Screen and the slot lists fail
    /// before then.
    /// </summary>
    public InventoryMenu State { get; private set; } = null!;

    public InventoryMenuGUI Screen => State.Menu!;

    public string SavedFile => Path.Combine(Game.Folder, Quillrush.Model.Inventory.FileName);

    public static Card Card(string id) => new() { itemIdentifier = id, level = 1, quantity = 1 };

    public InventoryMenu Open()
    {
        // The frames run after the push let the menu come up before a test reads its slots.
        State = new InventoryMenu(Inventory);
        Main.stateManager.PushState(State);
        Game.Host.RunFrames(2);
        return State;
    }

    public IReadOnlyList<CardSlot> Equipped => Screen.equippedCards!.cardSlots;

    public IReadOnlyList<CardSlot> Found => Screen.foundCards!.cardSlots;

    /// <summary>Taps a slot's card, then the option button it offers, as a player would.</summary>
    public void Choose(CardSlot slot, string option)
    {
        // The first click opens the slot's options menu, and the option button is looked up inside
        // that menu a frame later. FindRequired takes the button's scene name, such as
        // "EquipButton".
        slot.SceneObject.GetComponent<Button>()!.Click();
        Game.Host.RunFrame();
        slot.optionsMenu!.FindRequired(option).GetComponent<Button>()!.Click();
        Game.Host.RunFrames(2);
    }

    public void Press(SceneObject? source) => Main.stateManager.HandleUIEvent(source, null);

    public AlertDialog? Alert() => Game.Host.Scene.FindFirst<AlertDialog>();

    public void Dispose()
    {
        CommonData.currentUser = null;
        DataFolder.Use(_dataFolder);
        Game.Dispose();
    }
}
