/*
 * Lets the player page through the hero bundles and writes the chosen hero into the profile.
 * Initialize spawns the menu and reads the bundles; next and previous move currentHeroIndex, and
 * ShowCurrentHero hands the bundle at that index to the menu. Select leads to ChooseCurrentHero,
 * which checks that the menu displays that same bundle, has Choose fill and save the profile, and
 * only then moves on to the state NextState creates.
 */
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The hero selection a new player sees once: browse the heroes, choose one, and the profile takes its
/// id and base stats before the main menu opens.
/// </summary>
public sealed class CharacterSelect : BaseState
{
    private IReadOnlyList<AvatarManagerBundle> _heroBundles = [];
    private CharacterSelectMenuGUI? _menu;

    /// <summary>
    /// Must lie within 0 to Count - 1 of the bundles whenever a hero is shown; Initialize keeps the
    /// value it finds.
    /// </summary>
    public int currentHeroIndex;

    private static readonly HostSlot<Func<BaseState>> NextStateSlot = new(() => () => new MainMenu());

    /// <summary>The state the chosen hero goes on to; the main menu once it exists.</summary>
    public static Func<BaseState> NextState
    {
        get => NextStateSlot.Value;
        set => NextStateSlot.Value = value;
    }

    public CharacterSelectMenuGUI? Menu => _menu;

    public IReadOnlyList<AvatarManagerBundle> HeroBundles => _heroBundles;

    public override void Initialize()
    {
        if (gui == null)
        {
            _menu = SpawnUI<CharacterSelectMenuGUI>(StringConstants.TemplateCharacterSelectMenu);
        }

        _heroBundles = CommonData.avatarManager?.GetAllHeroBundles() ?? [];
        if (_heroBundles.Count > 0)
        {
            ShowCurrentHero();
        }
        else
        {
            Logger.Error("There are no heroes to choose from");
        }

        ShowUI();
    }

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        _menu = null;
        return new StateExitValue(typeof(CharacterSelect), null);
    }

    public override void Suspend() => HideUI();

    public override void Resume(StateExitValue? results) => ShowUI();

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        try
        {
            if (base.HandleUIEvent(source, eventData))
            {
                return true;
            }

            // An empty list stops here, before the remainder below would divide by zero.
            if (_menu == null || _heroBundles.Count == 0 || source == null)
            {
                return false;
            }

            if (source == _menu.nextButton.SceneObject)
            {
                // Wraps at the end: with three heroes, index 2 gives (2 + 1) % 3 = 0.
                currentHeroIndex = (currentHeroIndex + 1) % _heroBundles.Count;
                ShowCurrentHero();
                return true;
            }

            if (source == _menu.previousButton.SceneObject)
            {
                // Zero is handled apart because C# remainders keep the sign: -1 % 3 is -1, not 2.
                currentHeroIndex = currentHeroIndex == 0 ? _heroBundles.Count - 1 : currentHeroIndex - 1;
                ShowCurrentHero();
                return true;
            }

            if (source == _menu.selectButton.SceneObject)
            {
                ChooseCurrentHero();
                return true;
            }

            return false;
        }
        catch (Exception e)
        {
            Logger.Error("Failed to handle UI Event in Character Select State: " + e.Message);
            return false;
        }
    }

    /// <summary>Makes a hero the profile's: its id and its base statistics, saved at once.</summary>
    public static void Choose(DBStruct<UserData> profile, int avatarId, Avatar avatar)
    {
        profile.data.avatarId = avatarId;
        profile.data.attack = avatar.baseAttack;
        profile.data.defense = avatar.baseDefense;
        profile.data.healthPoints = avatar.baseHealth;
        // Saved after all four assignments, so the id and the stats are stored together.
        profile.SaveData();
        Logger.Debug($"Hero chosen: {avatar.displayName} ({avatarId})");
    }

    private void ShowCurrentHero() => _menu!.SetupForHero(_heroBundles[currentHeroIndex], currentHeroIndex, _heroBundles.Count);

    private void ChooseCurrentHero()
    {
        var bundle = _heroBundles[currentHeroIndex];
        var avatar = _menu!.currentAvatar;

        // The id and the stats must come from the same hero: while the figure still shows another one, wait.
        if (avatar == null || _menu.DisplayedBundle != bundle)
        {
            // The profile stays untouched and the press still counts as handled; the player can
            // press again.
            Logger.Debug($"Hero {bundle.avatarId} is still loading; choose ignored");
            return;
        }

        // Without a profile this throws before any state change; HandleUIEvent logs it and returns
        // false.
        Choose(CommonData.currentUser ?? throw new InvalidOperationException("no hero profile is loaded"), bundle.avatarId, avatar);

        // Swapping replaces this screen when it is the current state; otherwise the next state is
        // pushed over the current one.
        if (manager.CurrentState() == this)
        {
            manager.SwapState(NextState());
        }
        else
        {
            manager.PushState(NextState());
        }
    }
}
