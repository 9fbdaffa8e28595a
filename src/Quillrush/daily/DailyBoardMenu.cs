/*
 * Drives one daily round from dealing to leaderboard. The first showing deals the day's letters,
 * then either starts the clock or, when progress already holds a result for today, goes straight
 * to the results. While the clock runs, each traced word passes from the board to the round and
 * its verdict comes back. Time running out, the end button and Back all lead to End, which stops
 * play, saves the score and only then asks the server for the standings. If the menu is cleaned up
 * while still playing, Cleanup saves the round instead.
 */
using System.Globalization;
using System.Text;
using Quillrush.Battle;
using Quillrush.Daily;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Services.Online;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The daily board: a timed solo round on the day's letters (no opponent, no life spent), then its results, the
/// Share summary and the day's leaderboard. Today's try is recorded as it ends, however it ends; a player who has
/// played already sees the results of the day instead.
/// </summary>
public sealed class DailyBoardMenu(DailyProgress progress, IReadOnlyList<string> boardWords, Func<string, bool> isWord) : MenuState<DailyBoardGUI>
{
    public const string PlayedTodayText = "You have played today's board. A new one comes at midnight UTC.";
    public const string OfflineLeaders = "The leaderboard shows once the game reaches the server.";
    public const string CopiedLabel = "Copied";
    public const string NoClipboardLabel = "No clipboard";
    /// <summary>
    /// Serves as both the turn holder and the board's own user in Start. The board compares the
    /// two, and only a match draws it as active.
    /// </summary>
    private const string PlayerId = "daily-player";

    private readonly GameState _state = new();
    /// <summary>
    /// Null until the first showing, then kept for the menu's life; being set is what stops a
    /// second deal.
    /// </summary>
    private DailyRound? _round;
    /// <summary>
    /// Held only while a round is played: End disposes and clears it, and Cleanup covers a round
    /// that never reached End.
    /// </summary>
    private IDisposable? _keys;

    public DailyRound? Round => _round;

    public IClipboard Clipboard { get; set; } = SystemClipboard.Instance;

    protected override string TemplateKey => StringConstants.TemplateDailyBoardMenu;

    protected override SceneObject? CloseButton => null;

    private bool IsPlaying => Menu?.IsRunning == true;

    protected override void Shown(DailyBoardGUI menu)
    {
        if (_round != null)
        {
            return;
        }

        var day = progress.Today;
        // Dealt even when today's round is already played, because the results view needs a round
        // to show.
        _round = new DailyRound(day, DailyBoard.Deal(day, boardWords), isWord);
        menu.ShowRound(_round);
        if (progress.TodaysRound is { } played)
        {
            ShowPlayed(menu, played);
            return;
        }

        Start(menu, _round);
    }

    /// <summary>
    /// Back during play only ends the round and leaves the results on screen; the next Back, with
    /// the clock stopped, leaves the menu.
    /// </summary>
    public override bool Back()
    {
        if (IsPlaying)
        {
            End();
        }
        else
        {
            manager.PopState();
        }

        return true;
    }

    public override StateExitValue? Cleanup()
    {
        // Closed mid-round (the game quitting): the try still counts, with what was found so far.
        if (IsPlaying && _round != null)
        {
            Menu?.StopClock();
            progress.Finish(_round, out _);
        }

        _keys?.Dispose();
        _state.Dispose();
        return base.Cleanup();
    }

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        // A null source must stop here: a missing button also yields null below, so the two would
        // compare equal and trigger its action.
        if (Menu is not { } menu || source == null)
        {
            return false;
        }

        if (source == menu.endButton?.SceneObject && IsPlaying)
        {
            End();
        }
        else if (source == menu.shareButton?.SceneObject && _round != null)
        {
            Share(menu, _round);
        }
        else if (source == menu.closeButton?.SceneObject)
        {
            manager.PopState();
        }
        else
        {
            return false;
        }

        return true;
    }

    private void Start(DailyBoardGUI menu, DailyRound round)
    {
        // Order matters up to the dealt board. Init hands WordSource to its generator and fills
        // the grid itself, so the source is set before Init and the day's letters are shown after
        // it. The turn is also set first, so that the dealt board is drawn as active.
        var preferences = new PlayerPreferences(Context.Preferences);
        var board = menu.board!;
        board.ColourBlindBoard = preferences.ColourBlindBoard;
        // The letters are the day's: the board's own generator must not hide words of its own first.
        board.WordSource = (_, _) => null;
        _state.ActiveTurnPlayerIdRx.Value = PlayerId;
        _state.GameSateRx.Value = GameConstants.GAME_STATE_PLAYING;
        board.Init(_state, new GameInfo { User = new User { UserId = PlayerId } }, null, menu);
        board.ShowDealtBoard(round.Board.RowTexts());
        menu.WordTraced = word =>
        {
            var verdict = round.Submit(word);
            Logger.Info($"Daily word \"{word}\" {verdict}");
            menu.ShowRound(round);
            return verdict;
        };
        menu.TimeUp = End;
        // A factor of 1 gives the plain 180 seconds; the relaxed setting multiplies that.
        menu.StartClock(DailyRound.RoundSeconds * (preferences.RelaxedTimer ? PlayerPreferences.RelaxedTurnFactor : 1f));
        _keys = Context.Input == null ? null : new BattleKeys(() => menu.board, () => null, () => { }, () => { }).Attach(Context.Input);
    }

    private void End()
    {
        if (Menu is not { } menu || _round is not { } round)
        {
            return;
        }

        menu.StopClock();
        menu.board?.ClearTyped();
        _state.GameSateRx.Value = GameConstants.GAME_STATE_ENDING;
        _keys?.Dispose();
        _keys = null;
        // Finish queues the score as unsent, so it must run before SendAndShowLeaders, which sends
        // that queue. It files the score under the day the round was dealt: one begun at 23:59 UTC
        // and ended at 00:01 counts for the earlier day.
        progress.Finish(round, out var reward);
        Logger.Info($"Daily round ended: {DailyProgress.Text(round.Day)} score {round.Score}, words {string.Join(",", round.Found)}, missed {round.Missed.Count}");
        menu.ShowResults(round);
        // Not awaited, so the results stay usable while the server answers.
        _ = SendAndShowLeaders(menu, round.Day);
        // Set only when the new streak equals one of the listed reward streaks, and null when the
        // day was already recorded.
        if (reward != null)
        {
            QueueState(new RewardMenu([StreakRewardOffer(reward, round.Day)], null));
        }
    }

    private void ShowPlayed(DailyBoardGUI menu, DailyScore played)
    {
        // This round was just dealt and has no found words, so its score is 0. The saved score and
        // word count therefore overwrite the texts afterwards, and Share is hidden because its
        // summary would be built from the empty round.
        menu.ShowResults(_round!);
        menu.resultScoreText?.Value = played.score.ToString(CultureInfo.InvariantCulture);
        menu.resultWordsText?.Value = played.words == 1 ? "1 word" : played.words + " words";
        menu.missedText?.Value = PlayedTodayText;
        menu.shareButton?.SceneObject.SetActive(false);
        _ = SendAndShowLeaders(menu, _round!.Day);
    }

    private void Share(DailyBoardGUI menu, DailyRound round)
    {
        var copied = Clipboard.SetText(round.ShareText());
        if (menu.shareButton?.SceneObject.FindRequired("Label").GetComponent<Text>() is { } label)
        {
            label.Value = copied ? CopiedLabel : NoClipboardLabel;
        }
    }

    /// <summary>Any score still waiting goes first, so the player's own record is on the board read after it.</summary>
    private async Task SendAndShowLeaders(DailyBoardGUI menu, DateOnly day)
    {
        if (CommonData.nakamaService is not { } server || CommonData.mainGame?.NakamaServicesEnabled != true)
        {
            menu.ShowLeaders(OfflineLeaders, string.Empty);
            return;
        }

        await new DailyScoreSender(progress, server).SendUnsent();
        var standing = await server.GetDailyStanding(day);
        // No standing is shown the same way as being offline.
        if (standing == null)
        {
            menu.ShowLeaders(OfflineLeaders, string.Empty);
            return;
        }

        var best = Lines("Top 20", standing.Best);
        // With a rank of 12 the heading reads "You are #12"; without one it is "Around you". The
        // friends' text is appended to the same column.
        var around = Lines(standing.Rank is { } rank ? "You are #" + rank : "Around you", standing.Neighbours)
            + await FriendsLines(DailyBoard.LeaderboardId(day));
        // Line breaks become semicolons to keep the log entry on one line.
        Logger.Info("Daily leaders shown: " + best.Replace('\n', ';') + " | " + around.Replace('\n', ';'));
        menu.ShowLeaders(best, around);
    }

    /// <summary>As many friends as the column holds under the neighbours.</summary>
    public const int FriendsShown = 6;

    /// <summary>The friends' records of the day under the neighbours, best first; nothing without friends on the board.</summary>
    private static async Task<string> FriendsLines(string boardId)
    {
        // The pattern also rejects a null answer, so no records and no answer both give an empty
        // string.
        if (CommonData.socialHub?.Service is not { } friends || await friends.FriendsOnBoard(boardId) is not { Count: > 0 } records)
        {
            return string.Empty;
        }

        // The two leading line breaks leave a blank line between the neighbours and this heading.
        var text = new StringBuilder("\n\nFriends");
        foreach (var (name, rank, score) in records.Take(FriendsShown))
        {
            text.Append('\n').Append(rank).Append(". ").Append(name).Append("  ").Append(score);
        }

        return text.ToString();
    }

    /// <summary>
    /// Puts each entry on its own line under the heading, in the order given: rank 3 with score 120
    /// becomes "3. name  120". No entries leaves the heading alone.
    /// </summary>
    private static string Lines(string heading, IEnumerable<NakamaService.LeaderBoardEntry> entries)
    {
        var text = new StringBuilder(heading);
        foreach (var entry in entries)
        {
            text.Append('\n').Append(entry.rank).Append(". ").Append(entry.leaderBoardEntryMetaData.displayName).Append("  ").Append(entry.score);
        }

        return text.ToString();
    }

    /// <summary>A streak reward offered like a server reward; its key names the streak and day, so it is claimed once.</summary>
    private static NakamaReward StreakRewardOffer(StreakReward reward, DateOnly day) => new()
    {
        ApiStorageObject = new() { key = $"daily-streak-{reward.Streak}-{DailyProgress.Text(day)}" },
        Reward = new() { rewardType = reward.RewardType, amount = reward.Amount, details = reward.Details },
    };
}
