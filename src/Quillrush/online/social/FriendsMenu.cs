/*
 * Shows the shared friends service's roster and turns clicks into calls on that service. Shown
 * wires the row callbacks, draws the roster already held, then starts Load, whose refresh raises
 * the roster's Changed event and so redraws the list through RosterChanged. HandleMenuEvent and
 * the callbacks lead to Act, which runs a service call and shows its outcome, or to SendChallenge,
 * which opens the match screen on success. Both check for a missing service, so the screen can be
 * opened and clicked while offline.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Services.Online;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The Friends screen: the player's code, Add by code, invitations to accept or decline, friends with their presence
/// (live), a friend's Challenge / Remove / Block, and the History tab with Add friend and Challenge on a row.
/// </summary>
public sealed class FriendsMenu : MenuState<FriendsGUI>
{
    public const string OfflineText = "Friends need the game server, which cannot be reached now.";

    private FriendsService? _service;

    protected override string TemplateKey => StringConstants.TemplateFriendsMenu;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    private static DateTimeOffset Now => TimeProvider.System.GetUtcNow();

    protected override void Shown(FriendsGUI menu)
    {
        _service = CommonData.socialHub?.Service;
        menu.tabs?.Select(0);
        menu.ShowPage(0);
        // The callbacks are assigned, not added, so showing the screen again replaces them. They
        // are wired before the service check because Act and SendChallenge answer with the offline
        // message themselves. Challenges from a row are friendly; a rated one comes from the
        // friend's sheet.
        menu.Challenge = friend => _ = SendChallenge(friend.UserId, friend.Name, rated: false);
        menu.Accept = friend => _ = Act(menu, s => s.Accept(friend));
        menu.Decline = friend => _ = Act(menu, s => s.Remove(friend));
        menu.InviteFromHistory = battle => _ = Act(menu, s => s.Invite(battle.OpponentId, battle.OpponentName), history: true);
        menu.ChallengeFromHistory = battle => _ = SendChallenge(battle.OpponentId, battle.OpponentName, rated: false);
        if (_service == null)
        {
            menu.ShowCode(null);
            menu.ShowMessage(OfflineText, good: false);
            // An empty roster clears any rows left from an earlier showing.
            menu.ShowFriends(new FriendRoster(), Now);
            return;
        }

        // Shown again after a battle: one subscription, not one a showing.
        _service.Roster.Changed -= RosterChanged;
        _service.Roster.Changed += RosterChanged;
        // The roster held from the last listing is drawn at once, so the player need not wait for
        // the server; Load brings the fresh one.
        menu.ShowFriends(_service.Roster, Now);
        _ = Load(menu, _service);
    }

    /// <summary>
    /// The roster belongs to the service, not to this screen, so a handler left subscribed would
    /// keep the closed screen referenced and called.
    /// </summary>
    public override StateExitValue? Cleanup()
    {
        _service?.Roster.Changed -= RosterChanged;
        return base.Cleanup();
    }

    /// <summary>
    /// Back closes an open friend sheet first; only the next Back reaches the base class.
    /// </summary>
    public override bool Back()
    {
        if (Menu?.SheetFriend != null)
        {
            Menu.CloseSheet();
            return true;
        }

        return base.Back();
    }

    /// <summary>
    /// Confirm adds by code only while the code field has the focus; otherwise it is reported as
    /// not handled.
    /// </summary>
    public override bool Confirm()
    {
        if (Menu is { codeField.IsFocused: true } menu)
        {
            _ = AddByCode(menu);
            return true;
        }

        return false;
    }

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        if (Menu is not { } menu || source == null)
        {
            return false;
        }

        // Read before any branch closes the sheet, since the challenge, remove and block calls
        // still need this friend afterwards.
        var friend = menu.SheetFriend;
        // The default of -1 tells "no tab was clicked" from tab 0, which is a valid match.
        if (menu.tabs is { } tabs && Enumerable.Range(0, tabs.Count).FirstOrDefault(i => tabs.TabAt(i).SceneObject == source, -1) is var tab and >= 0)
        {
            menu.ShowPage(tab);
            // The history is fetched anew each time its tab is clicked, not when the screen opens.
            if (tab == 1)
            {
                _ = ShowHistory(menu);
            }
        }
        else if (source == menu.addButton?.SceneObject)
        {
            _ = AddByCode(menu);
        }
        else if (source == menu.sheetCloseButton?.SceneObject)
        {
            menu.CloseSheet();
        }
        else if (friend != null && (source == menu.ratedChallengeButton?.SceneObject || source == menu.friendlyChallengeButton?.SceneObject))
        {
            menu.CloseSheet();
            // Either challenge button leads here; the comparison is true only for the rated one,
            // so the other sends a friendly challenge.
            _ = SendChallenge(friend.UserId, friend.Name, source == menu.ratedChallengeButton?.SceneObject);
        }
        else if (friend != null && source == menu.removeButton?.SceneObject)
        {
            menu.CloseSheet();
            AskFirst(menu, "Remove " + friend.Name + "?", "You can add each other again by code.", "Remove", s => s.Remove(friend));
        }
        else if (friend != null && source == menu.blockButton?.SceneObject)
        {
            menu.CloseSheet();
            AskFirst(menu, "Block " + friend.Name + "?", "They can no longer invite you, challenge you, send you emotes or see when you are online.", "Block",
                s => s.Block(friend));
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>Removing and blocking are asked once more before they happen.</summary>
    private void AskFirst(FriendsGUI menu, string title, string message, string action, Func<FriendsService, Task<SocialOutcome>> call) =>
        AlertDialog.Show(Context.Scene, title, message, ["Cancel", action], index =>
        {
            // The index follows the button list: 0 is Cancel and does nothing, 1 is the action.
            if (index == 1)
            {
                _ = Act(menu, call);
            }
        });

    private void RosterChanged()
    {
        // Changes that arrive while another state is on top are not drawn; Shown draws the current
        // roster when it runs again.
        if (Menu is { } menu && manager.CurrentState() == this)
        {
            menu.ShowFriends(_service!.Roster, Now);
            Logger.Info(Describe(_service.Roster));
        }
    }

    private static string Describe(FriendRoster roster) =>
        "Friends shown: " + string.Join(",", roster.All.Select(f => f.Name + ":" + f.Relation + ":" + f.Presence));

    private async Task Load(FriendsGUI menu, FriendsService service)
    {
        // OwnCode catches its own failures and returns null, so it can stand outside the try; a
        // missing code does not stop the friends from being listed.
        menu.ShowCode(await service.OwnCode());
        try
        {
            // Nothing is drawn here after success, because loading the roster raises Changed and
            // RosterChanged redraws the list.
            await service.Refresh();
            Logger.Info(Describe(service.Roster));
        }
        catch (Exception e)
        {
            Logger.Warning("The friends could not be listed: " + e.Message);
            menu.ShowMessage(OfflineText, good: false);
        }
    }

    private async Task ShowHistory(FriendsGUI menu)
    {
        // Null means there is no service or the history could not be read, and is logged as
        // "unreadable"; an empty history is a list and logs 0.
        var battles = _service == null ? null : await _service.History();
        menu.ShowHistory(battles, _service?.Roster ?? new FriendRoster(), Now);
        Logger.Info("History shown: " + (battles?.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unreadable"));
    }

    private async Task AddByCode(FriendsGUI menu)
    {
        if (menu.codeField is not { } field)
        {
            return;
        }

        // The text goes in as typed: the service normalises it, so "abcd-2345" becomes "ABCD2345",
        // and a code of the wrong shape comes back as a failed outcome without a server call.
        await Act(menu, s => s.AddByCode(field.Value));
    }

    private async Task Act(FriendsGUI menu, Func<FriendsService, Task<SocialOutcome>> action, bool history = false)
    {
        if (_service is not { } service)
        {
            menu.ShowMessage(OfflineText, good: false);
            return;
        }

        // The service's friend actions turn failures into an outcome and refresh the roster after
        // a success, so neither is repeated here.
        var outcome = await action(service);
        Logger.Info("Friends: " + outcome.Message);
        if (history)
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage("Friends", outcome.Message);
            // Drawing the history again lets its rows reflect the roster as it stands after the
            // invitation.
            await ShowHistory(menu);
            return;
        }

        menu.ShowMessage(outcome.Message, outcome.Ok);
        // A refused code stays in the field so the player can correct it; a success empties the
        // field.
        if (outcome.Ok)
        {
            menu.codeField?.Value = string.Empty;
        }
    }

    /// <summary>The server makes the private match; the player joins it at once and waits there for the friend.</summary>
    private async Task SendChallenge(string userId, string name, bool rated)
    {
        if (_service is not { } service)
        {
            Menu?.ShowMessage(OfflineText, good: false);
            return;
        }

        var (sent, message) = await service.Challenge(userId, name, rated);
        Logger.Info("Friends: " + message);
        // Menu is read again after the wait, as the screen may have closed meanwhile; the top bar
        // repeats the refusal where the player can still see it.
        if (sent == null)
        {
            Menu?.ShowMessage(message, good: false);
            CommonData.mainGame?.topMessageBar?.DisplayMessage("Challenge", message);
            return;
        }

        manager.PushState(new MatchMakeMenu(privateMatch: new PrivateMatch(sent.MatchId, name, sent.ExpiresAt, IsChallenger: true)));
    }
}
