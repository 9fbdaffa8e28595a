/*
 * Drives the hero selection screen through the state manager, with three made-up heroes and a
 * profile stored in the test game's folder. The constructor fills the shared CommonData fields and
 * replaces CharacterSelect.NextState before it pushes the state, then waits for the first hero to
 * load. Tests press buttons through Press, which lets loading settle after each one. A gate can
 * hold back the second hero's load to show the screen in the middle of loading. Dispose opens the
 * gate and sets NextState again, because that field outlives the test.
 */
using Quillrush.Art.Figures;
using Quillrush.Database;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.App;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Heroes;

public sealed class CharacterSelectTests : IDisposable
{
    /// <summary>
    /// Generated once and shared by the heroes, as the tests look at names and numbers and not at
    /// the picture.
    /// </summary>
    private static readonly FigureSprites Figure = FigureGenerator.Generate(FigureGenerator.ExampleCast[0]);

    private readonly TestGame _game = new((StringConstants.TemplateCharacterSelectMenu, CharacterSelectScreen.Build));
    private readonly StateManager _manager;
    /// <summary>
    /// Open from the start, so loads normally run straight through; Reset makes the second hero's
    /// loader wait.
    /// </summary>
    private readonly ManualResetEventSlim _secondMayLoad = new(initialState: true);
    private readonly DBStruct<UserData> _profile;
    private readonly CharacterSelect _select = new();

    public CharacterSelectTests()
    {
        _manager = new StateManager(_game.Host.Context);
        CommonData.avatarManager = new SceneObject("Avatars", _game.Host.Scene).AddComponent(new AvatarManager(
            new[] { 1, 2, 3 }.Select(id => new AvatarManagerBundle { avatarId = id, assetReference = $"{id}.json" }),
            bundle =>
            {
                if (bundle.avatarId == 2)
                {
                    // Blocks the loading thread, not the frames, so the test can go on pressing
                    // buttons meanwhile.
                    _secondMayLoad.Wait();
                }

                // Stats are a base plus the id, which makes them tell the heroes apart: hero 3 has
                // health 43, attack 73 and defense 63.
                return new Avatar { id = bundle.avatarId, displayName = $"Hero {bundle.avatarId}", baseHealth = 40 + bundle.avatarId, baseAttack = 70 + bundle.avatarId, baseDefense = 60 + bundle.avatarId, Sprites = Figure };
            }));
        _profile = new DBStruct<UserData>(CommonData.DBUserTablePath, "hero", new FileStore(_game.Folder));
        _profile.Initialize(UserData.CreateNew("hero"), pushData: false);
        CommonData.currentUser = _profile;
        // An empty state stands in for the real next one, so the test can recognise the change of
        // state by its type.
        CharacterSelect.NextState = () => new Next();
        _manager.PushState(_select);
        Settle();
    }

    [Theory]
    [InlineData("previous", 1, 3)]
    [InlineData("next", 1, 1)]
    public void The_arrows_wrap_around_the_heroes(string arrow, int presses, int shown)
    {
        var menu = _select.Menu!;
        var button = arrow == "next" ? menu.nextButton : menu.previousButton;
        // The screen opens on hero 1. Testing "next" first takes two steps to hero 3, so that the
        // counted press wraps to 1; "previous" wraps from 1 to 3 at once.
        for (var i = 0; i < (arrow == "next" ? 2 : 0); i++)
        {
            Press(menu.nextButton);
        }

        for (var i = 0; i < presses; i++)
        {
            Press(button);
        }

        Assert.Equal(shown, menu.DisplayedBundle!.avatarId);
        Assert.Equal($"Hero {shown}", menu.nameText.Value);
        Assert.Equal($"{70 + shown}", menu.attackText.Value);
    }

    [Fact]
    public void Choosing_stores_the_heros_id_and_stats_saves_the_profile_and_moves_on()
    {
        Press(_select.Menu!.nextButton);
        Press(_select.Menu!.nextButton);

        Press(_select.Menu!.selectButton);

        Assert.Equal((3, 73f, 63f, 43f), (_profile.data.avatarId, _profile.data.attack, _profile.data.defense, _profile.data.healthPoints));
        // Reading the file itself proves that the choice was written to disk and not just kept in
        // memory.
        var saved = File.ReadAllText(Path.Combine(_game.Folder, CommonData.DBUserTablePath, "hero.json"));
        Assert.Contains("\"avatarId\":3", saved);
        Assert.IsType<Next>(_manager.CurrentState());
    }

    [Fact]
    public void While_a_hero_loads_choosing_waits_and_the_screen_catches_up_with_the_arrows()
    {
        // The gate closes before the first press, so hero 2 stays loading while the second press
        // moves on to hero 3.
        _secondMayLoad.Reset();
        Press(_select.Menu!.nextButton);
        Press(_select.Menu!.nextButton);
        Press(_select.Menu!.selectButton);

        // The profile still has no chosen hero and the screen has not changed, so the press on
        // select had no effect during the load.
        Assert.Equal(-1, _profile.data.avatarId);
        Assert.Same(_select, _manager.CurrentState());

        _secondMayLoad.Set();
        Settle();
        Assert.Equal(3, _select.Menu!.DisplayedBundle!.avatarId);
        Press(_select.Menu!.selectButton);
        Assert.Equal((3, 73f), (_profile.data.avatarId, _profile.data.attack));
    }

    public void Dispose()
    {
        // Opened first, so that a loader still waiting after a failed test is released before the
        // game is torn down.
        _secondMayLoad.Set();
        CharacterSelect.NextState = () => new MainMenu();
        _game.Dispose();
    }

    private void Press(Quillrush.Engine.UI.Button button)
    {
        // Hands the button's object straight to the state manager, so no pointer position or
        // layout is involved.
        _manager.HandleUIEvent(button.SceneObject, null);
        Settle();
    }

    /// <summary>Lets a figure finish loading; with the second hero held back, only runs a few frames.</summary>
    private void Settle()
    {
        if (_secondMayLoad.IsSet)
        {
            // A missing menu also ends the wait, which matters once a choice has moved on to
            // another state.
            Assert.True(Frames.RunUntil(_game.Host, () => _select.Menu?.IsLoading != true));
        }
        else
        {
            // With the gate closed, waiting for loading to end would run into the time limit.
            _game.Host.RunFrames(3);
        }
    }

    private sealed class Next : BaseState
    {
    }
}
