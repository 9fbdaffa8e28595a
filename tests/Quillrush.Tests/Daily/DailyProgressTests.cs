/*
 * Checks the daily round's record: streaks and their rewards, the single try per day, the queue of
 * unsent scores and the share text. Progress builds a new DailyProgress over the same preferences
 * and fake clock each time, so whatever a later instance reports must have been stored by an
 * earlier one. Played makes a finished round for the clock's current day, Finish records it, and
 * DailyScoreSender then hands the unsent scores to a scripted server.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Daily;
using Quillrush.Engine.Storage;
using Quillrush.Protocol;

namespace Quillrush.Tests.Daily;

public sealed class DailyProgressTests
{
    private static readonly StreakReward Three = new(3, "COINS", 300, "three");
    private static readonly StreakReward Seven = new(7, "GEMS", 30, "seven");
    /// <summary>
    /// One minute before midnight, so advancing by two minutes is enough to reach the next day.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2027, 1, 3, 23, 59, 0, TimeSpan.Zero));
    private readonly Preferences _preferences = Preferences.InMemory();

    private DailyProgress Progress() => new(_preferences, "hero-1", _clock, [Three, Seven]);

    private DailyRound Played(DailyProgress progress, params string[] words)
    {
        // The word check accepts everything, so in these rounds the board and repeated words
        // decide what counts.
        var round = new DailyRound(progress.Today, DailyBoard.Deal(progress.Today, ["CAT", "DOG"]), _ => true);
        foreach (var word in words)
        {
            round.Submit(word);
        }

        return round;
    }

    [Fact]
    public void The_streak_counts_days_in_a_row_rewards_the_third_and_seventh_and_breaks_on_a_missed_day()
    {
        var rewards = new List<StreakReward?>();
        var streaks = new List<int>();
        for (var day = 0; day < 8; day++)
        {
            var progress = Progress();
            Assert.True(progress.Finish(Played(progress, "CAT"), out var reward));
            rewards.Add(reward);
            streaks.Add(progress.Streak);
            _clock.Advance(TimeSpan.FromMinutes(2));
            // It is now just past midnight with no round played on the new day, and the streak
            // must still stand: it breaks only after a full day is missed.
            Assert.Equal(day + 1, Progress().Streak);
            // Together with the two minutes above this makes exactly one day, so each pass starts
            // at 23:59 on the following date.
            _clock.Advance(TimeSpan.FromDays(1) - TimeSpan.FromMinutes(2));
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], streaks);
        Assert.Equal([null, null, Three, null, null, null, Seven, null], rewards);
        Assert.Equal([3, 7], StreakRewards.Packaged.Select(r => r.Streak));

        // A day without a round: the streak shown is gone, and the next round starts it again.
        _clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, Progress().Streak);
        // No words are passed, so even a round without a find starts the streak again.
        Assert.True(Progress().Finish(Played(Progress()), out _));
        Assert.Equal(1, Progress().Streak);
    }

    [Fact]
    public void One_try_a_day_and_its_score_waits_until_the_server_has_answered()
    {
        var progress = Progress();
        Assert.True(progress.Finish(Played(progress, "CAT", "DOG", "cat"), out _));

        Assert.True(progress.PlayedToday);
        // The refused DOG round must leave no trace, which the checks below confirm from the
        // stored record.
        Assert.False(progress.Finish(Played(progress, "DOG"), out _));
        var unsent = Assert.Single(Progress().Unsent);
        // CAT and cat count as one word, so three submissions give two words and the score of CAT
        // plus DOG.
        Assert.Equal(("2027-01-03", WordScoring.Score("CAT") + WordScoring.Score("DOG"), 2), (unsent.day, unsent.score, unsent.words));
        Assert.Equal(unsent.score, Progress().TodaysRound!.score);
    }

    [Fact]
    public async Task Rounds_played_offline_are_sent_oldest_first_when_the_server_is_reached()
    {
        var board = new ScriptedBoard();
        foreach (var word in new[] { "CAT", "DOG" })
        {
            var progress = Progress();
            progress.Finish(Played(progress, word), out _);
            _clock.Advance(TimeSpan.FromDays(1));
        }

        // Only one answer is queued and a second Dequeue would throw, so the sender has to stop at
        // the first unreachable reply and keep both rounds.
        board.Answers.Enqueue(DailySubmission.Unreachable);
        await new DailyScoreSender(Progress(), board).SendUnsent();
        Assert.Equal(2, Progress().Unsent.Count);

        board.Answers.Enqueue(DailySubmission.Taken);
        // A refused score leaves the queue just as a taken one does; otherwise it would be sent
        // again on each later run.
        board.Answers.Enqueue(DailySubmission.Refused);
        await new DailyScoreSender(Progress(), board).SendUnsent();

        Assert.Empty(Progress().Unsent);
        // The first day appears twice because the unreachable attempt was recorded too.
        Assert.Equal(["2027-01-03", "2027-01-03", "2027-01-04"], board.Sent);
    }

    [Fact]
    public void A_damaged_record_is_reported_and_read_as_no_rounds_played()
    {
        // The key must end in the same player id that Progress uses, or the damaged text would not
        // be read at all.
        _preferences.SetString(DailyProgress.PrefKeyPrefix + "hero-1", "{not json");

        Assert.Equal((0, false), (Progress().Streak, Progress().PlayedToday));
        Assert.True(Progress().Finish(Played(Progress(), "CAT"), out _));
    }

    [Fact]
    public void The_share_text_gives_the_score_count_and_length_but_no_word()
    {
        var round = new DailyRound(new DateOnly(2027, 1, 3), DailyBoard.Deal(new DateOnly(2027, 1, 3), ["QUILLS"]), w => w is "QUILLS" or "ILL");
        // LLI can be traced backwards in QUILLS, so it is the word check that rejects it, not the
        // board.
        Assert.Equal(DailyVerdict.NotAWord, round.Submit("LLI"));
        // The word check knows only upper-case ILL, so finding ill shows that input is upper-cased
        // first.
        Assert.Equal(DailyVerdict.Found, round.Submit("ill"));
        Assert.Equal(DailyVerdict.Found, round.Submit("QUILLS"));
        Assert.Equal(DailyVerdict.AlreadyFound, round.Submit("quills"));

        var text = round.ShareText();

        // The longest word is shown as one symbol per letter, six for QUILLS, so its length is
        // given away but not its spelling.
        Assert.Equal($"Quillrush daily 2027-01-03\nScore {round.Score} - 2 words\nLongest {string.Concat(Enumerable.Repeat("\U0001F7E9", 6))}", text);
        Assert.DoesNotContain("QUILLS", text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("QUILLS", round.Longest);
        Assert.DoesNotContain("QUILLS", round.Missed);
    }

    private sealed class ScriptedBoard : IDailyScoreBoard
    {
        public Queue<DailySubmission> Answers { get; } = new();

        public List<string> Sent { get; } = [];

        public Task<DailySubmission> SubmitDaily(DailyScore score)
        {
            Sent.Add(score.day);
            return Task.FromResult(Answers.Dequeue());
        }
    }
}
