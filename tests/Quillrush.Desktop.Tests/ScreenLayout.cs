using Quillrush.Board;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Quillrush.Services.Online;
using Quillrush.UI;
using Quillrush.UI.Screens;

namespace Quillrush.Desktop.Tests;

/// <summary>
/// Where things sit on the game's screens, in canvas pixels, read from each screen's own layout built headless,
/// so the window tests never keep copies of positions that the screens may move.
/// </summary>
public static class ScreenLayout
{
    public static readonly (int X, int Y) ChooseHero = CentreOf(CharacterSelectScreen.Build, "SelectButton");
    public static readonly (int X, int Y) Play = CentreOf(MainMenuScreen.Build, "PlayGUIButton");
    public static readonly (int X, int Y) Leaders = CentreOf(MainMenuScreen.Build, "LeaderBoardGUIBUtton");
    public static readonly (int X, int Y) WeeklyTab = CentreOf(LeaderBoardScreen.Build, "WeeklyTabButton");
    public static readonly (int X, int Y) RatingsTab = CentreOf(LeaderBoardScreen.Build, "RatingsTabButton");
    public static readonly (int X, int Y) PreviousBoard = CentreOf(LeaderBoardScreen.Build, "PrevBattleLeaderBoardButton");
    public static readonly (int X, int Y) Online = CentreOf(MainMenuScreen.Build, "PlayPVPGUIButton");
    public static readonly (int X, int Y) KeepWaiting = CentreOf(MatchMakeScreen.Build, "KeepWaitingButton");
    public static readonly (int X, int Y) Practise = CentreOf(MatchMakeScreen.Build, "PractiseButton");
    public static readonly (int X, int Y) Forfeit = CentreOf(BattleScreen.BuildBattle, "ForfeitButton");
    public static readonly (int X, int Y) CancelSearch = CentreOf(MatchMakeScreen.Build, "CancelButton");
    public static readonly (int X, int Y) ContinueFromResults = CentreOf(GameResultsScreen.Build, "CloseButton");
    public static readonly (int X, int Y) DialogueBox = CentreOf(SpeechDialogueScreen.Build, "SpeechPanel");
    public static readonly (int X, int Y) NameField = CentreOf(SpeechDialogueScreen.Build, "InputField");
    public static readonly (int X, int Y) SignName = CentreOf(SpeechDialogueScreen.Build, "SubmitButton");

    public static readonly (int X, int Y) Shop = CentreOf(MainMenuScreen.Build, "ShopGUIButton");
    public static readonly (int X, int Y) SettingsGear = CentreOf(MainMenuScreen.Build, "SettingsButton");
    public static readonly (int X, int Y) FirstOffer = CentreOf(ShopScreen.For(ShopContent.Load(), WheelContent.Load()), "Offer0");
    public static readonly (int X, int Y) WheelButton = CentreOf(ShopScreen.For(ShopContent.Load(), WheelContent.Load()), "WheelOfFortuneButton");
    public static readonly (int X, int Y) Back = CentreOf(SettingsScreen.Build, "CloseButton");
    public static readonly (int X, int Y) ShopBack = CentreOf(ShopScreen.For(ShopContent.Load(), WheelContent.Load()), "CloseButton");
    public static readonly (int X, int Y) Claim = CentreOf(WheelScreen.For(WheelContent.Load()), "ClaimButton");
    /// <summary>The music volume's slider (the first on the settings screen).</summary>
    public static readonly RectF MusicSlider = BoundsOf(SettingsScreen.Build, "Slider");
    /// <summary>The full-screen row's switch, at the row's right end (76 wide, 4 from the edge).</summary>
    public static readonly (int X, int Y) FullScreenSwitch = RightOf(BoundsOf(SettingsScreen.Build, "FullScreenButton"), 42);
    public static readonly (int X, int Y) CopyPlayerId = CentreOf(SettingsScreen.Build, "Copy");

    /// <summary>A plain spot of the player id's pill, left of the id.</summary>
    public static readonly (int X, int Y) PlayerIdPillEdge = RightOf(BoundsOf(SettingsScreen.Build, "ClipBoardButton"), (int)BoundsOf(SettingsScreen.Build, "ClipBoardButton").Width - 8);

    /// <summary>A point on the wheel below its hub, which lets presses through to the wheel.</summary>
    public static readonly (int X, int Y) Wheel = Below(CentreOf(WheelScreen.For(WheelContent.Load()), "WheelOfFortune"), 110);
    public static readonly (int X, int Y) HeroButton = CentreOf(MainMenuScreen.Build, "CharacterGUIButton");
    public static readonly (int X, int Y) PowerUpsButton = CentreOf(CharacterMenuScreen.Build, "PowerUpsButton");
    public static readonly (int X, int Y) RewardClaim = CentreOf(RewardScreen.Build, "ClaimButton");

    /// <summary>The main menu's gems counter with its icon, in canvas pixels.</summary>
    public static readonly RectF GemsCounter = BoundsOf(MainMenuScreen.Build, "Gems");
    public static readonly (int X, int Y) NextBattle = CentreOf(MainMenuScreen.Build, "GoToNextGameButton");
    public static readonly (int X, int Y) InventoryBack = CentreOf(InventoryScreens.BuildMenu, "CloseButton");

    public static readonly (int X, int Y) LevelUpOnHeroScreen = CentreOf(CharacterMenuScreen.Build, "LevelUpButtonMainUI");
    public static readonly (int X, int Y) LevelUpOnPanel = CentreOf(CharacterMenuScreen.Build, "LevelUpButton");
    public static readonly (int X, int Y) CancelLevelUpPanel = CentreOf(CharacterMenuScreen.Build, "CancelButton");
    public static readonly (int X, int Y) Skills = CentreOf(CharacterMenuScreen.Build, "SkillsButton");
    public static readonly (int X, int Y) HeroScreenBack = CentreOf(CharacterMenuScreen.Build, "CloseButton");
    public static readonly (int X, int Y) UpgradeSkill = CentreOf(SkillTreeMenuScreen.Build, "UpgradeButton");
    public static readonly (int X, int Y) ConfirmSkillUpgrade = CentreOf(SkillTreeMenuScreen.Build, "ConfirmButton");
    public static readonly (int X, int Y) SkillTreeBack = CentreOf(SkillTreeMenuScreen.Build, "CloseButton");

    public static readonly (int X, int Y) PauseResume = CentreOf(BattleScreen.BuildBattle, "ResumeButton");
    public static readonly (int X, int Y) PauseSettings = CentreOf(BattleScreen.BuildBattle, "SettingsButton");
    public static readonly (int X, int Y) Daily = CentreOf(MainMenuScreen.Build, "DailyBoardButton");
    public static readonly (int X, int Y) DailyEnd = CentreOf(DailyBoardScreen.Build, "EndButton");
    public static readonly (int X, int Y) DailyShare = CentreOf(DailyBoardScreen.Build, "ShareButton");
    public static readonly (int X, int Y) DailyClose = CentreOf(DailyBoardScreen.Build, "CloseButton");

    public static readonly (int X, int Y) Friends = CentreOf(MainMenuScreen.Build, "FriendsButton");
    public static readonly (int X, int Y) FriendsHistoryTab = CentreOf(FriendsScreen.Build, "Tab1");
    public static readonly (int X, int Y) FriendsTab = CentreOf(FriendsScreen.Build, "Tab0");
    public static readonly (int X, int Y) FriendsBack = CentreOf(FriendsScreen.Build, "CloseButton");
    public static readonly (int X, int Y) FriendCodeField = CentreOf(FriendsScreen.Build, "CodeField");
    public static readonly (int X, int Y) AddByCode = CentreOf(FriendsScreen.Build, "AddByCodeButton");
    public static readonly (int X, int Y) EmoteButton = CentreOf(BattleScreen.BuildOnlineBattle, "EmoteButton");
    public static readonly (int X, int Y) FirstEmote = CentreOf(BattleScreen.BuildOnlineBattle, "Emote0");
    public static readonly (int X, int Y) MuteEmotesInBattle = CentreOf(BattleScreen.BuildOnlineBattle, "MuteEmotesButton");
    public static readonly (int X, int Y) OpponentPortrait = CentreOf(BattleScreen.BuildOnlineBattle, "OpponentCardButton");
    public static readonly (int X, int Y) Rematch = CentreOf(GameResultsScreen.Build, "RematchButton");
    public static readonly (int X, int Y) MuteEmotesSwitch = RightOf(BoundsOf(SettingsScreen.Build, "MuteEmotesButton"), 42);

    public static readonly (int X, int Y) AcceptChallenge = CentreOf(parent => ChallengeBanner.Build(parent.Scene).SceneObject, "AcceptChallengeButton");

    /// <summary>The Accept of the first invitation on the Friends screen, with invitations only.</summary>
    public static (int X, int Y) AcceptFirstInvite => CentreOf(FriendsWith(FriendRelation.InviteReceived), "AcceptInviteButton");

    /// <summary>The Challenge of the first friend on the Friends screen, with friends only.</summary>
    public static (int X, int Y) ChallengeFirstFriend => CentreOf(FriendsWith(FriendRelation.Mutual), "ChallengeButton");

    /// <summary>The "Add friend" of the first History row, for an opponent who is no friend yet.</summary>
    public static (int X, int Y) AddFromFirstHistoryRow => CentreOf(parent =>
    {
        var screen = FriendsScreen.Build(parent);
        screen.GetComponent<Quillrush.UI.Menus.FriendsGUI>()!.ShowHistory(
            [new HistoryBattle("m1", "u1", "Wren", "win", 12, true, ["INK"], ["NIB"], null)], new FriendRoster(), DateTimeOffset.UtcNow);
        return screen;
    }, "HistoryAddButton");

    /// <summary>Continue on the online results, moved right to make room for Rematch.</summary>
    public static (int X, int Y) ContinueFromOnlineResults =>
        (ContinueFromResults.X + (int)OnlineResultsSocial.ContinueShift.X, ContinueFromResults.Y + (int)OnlineResultsSocial.ContinueShift.Y);

    /// <summary>The Friends screen with one friend of that relation in its rows.</summary>
    private static ScreenTemplate FriendsWith(FriendRelation relation) => parent =>
    {
        var screen = FriendsScreen.Build(parent);
        var roster = new FriendRoster();
        roster.Load(new OneFriend(relation)).GetAwaiter().GetResult();
        screen.GetComponent<Quillrush.UI.Menus.FriendsGUI>()!.ShowFriends(roster, DateTimeOffset.UtcNow);
        return screen;
    };

    /// <summary>A server that lists one friend and answers nothing else.</summary>
    private sealed class OneFriend(FriendRelation relation) : ISocialServer
    {
        public string? OwnUserId => null;

        public Task<FriendPage> ListFriends(int? state, int limit, string? cursor) =>
            Task.FromResult(new FriendPage([new FriendRecord("u1", "Wren", "Wren", true, null, null, (int)relation)], null));

        public Task AddFriends(IReadOnlyList<string> ids) => throw new NotSupportedException();

        public Task DeleteFriends(IReadOnlyList<string> ids) => throw new NotSupportedException();

        public Task BlockFriends(IReadOnlyList<string> ids) => throw new NotSupportedException();

        public Task<string> Rpc(string id, string payload) => throw new NotSupportedException();

        public Task<IReadOnlyList<SocialNotice>> ListNotifications(int limit) => throw new NotSupportedException();

        public Task DeleteNotifications(IReadOnlyList<string> ids) => throw new NotSupportedException();

        public Task<string?> ReadOwnStorage(string collection, string key) => throw new NotSupportedException();

        public Task<IReadOnlyList<OwnerRecord>> ListOwnerRecords(string leaderboardId, IReadOnlyList<string> ownerIds) => throw new NotSupportedException();
    }

    private static readonly Lazy<RectF> Board = new(() => BoundsOf(BattleScreen.BuildBattle, "Board"));
    private static readonly Lazy<RectF> DailyBoard = new(() => BoundsOf(DailyBoardScreen.Build, "Board"));

    /// <summary>The first card of an online battle's panel: slots are laid from the row's left, 150 by 58 at most.</summary>
    public static (int X, int Y) FirstCardSlot
    {
        get
        {
            var row = BoundsOf(BattleScreen.BuildOnlineBattle, "CardSlots");
            return (Round(row.Min.X + 75), Round(row.Min.Y + 29));
        }
    }

    /// <summary>The centre of a board cell, row 0 at the top.</summary>
    public static (int X, int Y) BoardCell(int column, int rowFromTop) => CellOf(Board.Value, column, rowFromTop);

    /// <summary>The centre of a cell of the daily board, row 0 at the top.</summary>
    public static (int X, int Y) DailyBoardCell(int column, int rowFromTop) => CellOf(DailyBoard.Value, column, rowFromTop);

    private static (int X, int Y) CellOf(RectF board, int column, int rowFromTop)
    {
        var cell = (board.Max.X - board.Min.X) / WordBoard.Columns;
        return (Round(board.Min.X + ((column + 0.5f) * cell)), Round(board.Min.Y + ((rowFromTop + 0.5f) * cell)));
    }

    /// <summary>The centre of a button of a two-button alert as the engine lays it out.</summary>
    public static (int X, int Y) AlertButton(string title, string message, int index)
    {
        var host = new HeadlessHost();
        var dialog = AlertDialog.Show(host.Scene, title, message, ["Cancel", "Yes"]);
        var centre = dialog.Buttons[index].SceneObject.Rect.CanvasBounds().Center;
        return (Round(centre.X), Round(centre.Y));
    }

    private static (int X, int Y) Below((int X, int Y) point, int by) => (point.X, point.Y + by);

    private static (int X, int Y) RightOf(RectF bounds, int inset) => (Round(bounds.Max.X - inset), Round(bounds.Center.Y));

    private static (int X, int Y) CentreOf(ScreenTemplate screen, string name)
    {
        var centre = BoundsOf(screen, name).Center;
        return (Round(centre.X), Round(centre.Y));
    }

    private static RectF BoundsOf(ScreenTemplate screen, string name)
    {
        // A host installs its main-thread queue as the thread's context; an async test awaiting after this
        // would wait for a queue no one pumps, so the caller's context comes back afterwards.
        var callers = SynchronizationContext.Current;
        try
        {
            var host = new HeadlessHost();
            var canvas = new SceneObject("Canvas", host.Scene);
            canvas.Rect.Stretch();
            var built = screen(canvas);
            var target = built.Name == name ? built : built.Find(name) ?? throw new InvalidOperationException($"the screen '{built.Name}' has no '{name}'");

            // A panel that pops in starts from nothing: where a player presses is where it ends up.
            for (var at = target; at != null; at = at.Parent)
            {
                at.KillTweens(complete: true);
            }

            return target.Rect.CanvasBounds();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(callers);
        }
    }

    private static int Round(float value) => (int)MathF.Round(value);
}
