using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>Records of one listing, ranked, and whether the board goes on past them.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardRecord> Records, int Offset, bool HasMore);

/// <summary>Why a submitted score was not taken (null: it was).</summary>
public sealed record SubmitOutcome(LeaderboardRecord? Record, string? Refusal);

/// <summary>
/// One board the server keeps: players write only their own record, with the board's operator and within its
/// score range; when its schedule comes round the top ranks are rewarded and the records cleared.
/// </summary>
public sealed class ServerLeaderboard(LeaderboardDefinition definition, ILeaderboardStore store, RankRewards rewards, IRewardGrants grants, TimeProvider time)
{
    public const int MaxListLimit = 100;

    private readonly object _gate = new();

    public LeaderboardDefinition Definition => definition;

    /// <summary>A board's own rule on a score, given the owner's record so far: why it is refused, or null to take it.</summary>
    public Func<LeaderboardRecord?, long, long, string?>? Admission { get; init; }

    public SubmitOutcome Submit(string ownerId, string username, long score, long subscore, string metadata, string? operatorName)
    {
        if (LeaderboardDefinition.OperatorNamed(operatorName, definition.Operator) != definition.Operator)
        {
            return new SubmitOutcome(null, $"The board {definition.Id} takes only its own operator.");
        }

        if (score < definition.MinScore || score > definition.MaxScore)
        {
            return new SubmitOutcome(null, $"Scores on {definition.Id} lie between {definition.MinScore} and {definition.MaxScore}.");
        }

        if (metadata.Length > 0 && !IsJsonObject(metadata))
        {
            return new SubmitOutcome(null, "Metadata must be a JSON object.");
        }

        lock (_gate)
        {
            ResetIfDue();
            var now = time.GetUtcNow();
            var existing = store.Get(definition.Id, ownerId);
            if (Admission?.Invoke(existing, score, subscore) is { } refusal)
            {
                return new SubmitOutcome(null, refusal);
            }

            var (newScore, newSubscore) = Combine(existing, score, subscore);
            var record = new LeaderboardRecord(ownerId, username, newScore, newSubscore, metadata, existing?.CreateTime ?? now,
                existing is not null && (newScore, newSubscore) == (existing.Score, existing.Subscore) ? existing.UpdateTime : now);
            store.Put(definition.Id, record);
            return new SubmitOutcome(store.Get(definition.Id, ownerId) ?? record, null);
        }
    }

    /// <summary>The best records with their ranks, 1 first.</summary>
    public IReadOnlyList<LeaderboardRecord> List(int limit) => Page(limit, 0).Records;

    /// <summary>The records ranked after the first <paramref name="offset"/>, with their ranks.</summary>
    public LeaderboardPage Page(int limit, int offset)
    {
        lock (_gate)
        {
            ResetIfDue();
            return RankedPage(Math.Clamp(limit, 1, MaxListLimit), Math.Max(0, offset));
        }
    }

    /// <summary>These owners' records with their ranks, wherever they stand; owners without a record are left out.</summary>
    public IReadOnlyList<LeaderboardRecord> Owners(IEnumerable<string> ownerIds)
    {
        lock (_gate)
        {
            ResetIfDue();
            return [.. ownerIds.Distinct(StringComparer.Ordinal)
                .Select(owner => store.Get(definition.Id, owner) is { } record && store.RankOf(definition.Id, owner) is { } rank ? record with { Rank = rank } : null)
                .OfType<LeaderboardRecord>()
                .OrderBy(r => r.Rank)];
        }
    }

    /// <summary>A page of about <paramref name="limit"/> records with the owner's in the middle; empty when the owner has none.</summary>
    public LeaderboardPage AroundOwner(string ownerId, int limit)
    {
        lock (_gate)
        {
            ResetIfDue();
            limit = Math.Clamp(limit, 1, MaxListLimit);
            return store.RankOf(definition.Id, ownerId) is { } rank
                ? RankedPage(limit, (int)Math.Max(0, rank - 1 - (limit - 1) / 2))
                : new LeaderboardPage([], 0, false);
        }
    }

    /// <summary>When the current period's records are cleared, for a board with a reset; null for one without.</summary>
    public DateTimeOffset? ExpiryTime()
    {
        lock (_gate)
        {
            ResetIfDue();
            return definition.Reset is { } schedule && store.PeriodStart(definition.Id) is { } start ? schedule.Next(start) : null;
        }
    }

    private LeaderboardPage RankedPage(int limit, int offset)
    {
        var records = store.Top(definition.Id, limit + 1, offset);
        return new LeaderboardPage([.. records.Take(limit).Select((r, i) => r with { Rank = offset + i + 1 })], offset, records.Count > limit);
    }

    /// <summary>
    /// Runs every reset that is due: rewards the period's top ranks, then clears it. Reward keys name the reset,
    /// so a reset repeated after a crash between the two steps replaces its rewards instead of adding to them.
    /// </summary>
    public bool ResetIfDue()
    {
        if (definition.Reset is not { } schedule)
        {
            return false;
        }

        lock (_gate)
        {
            var now = time.GetUtcNow();
            if (store.PeriodStart(definition.Id) is not { } start)
            {
                store.StartPeriod(definition.Id, now);
                return false;
            }

            var reset = false;
            for (var due = schedule.Next(start); due <= now; due = schedule.Next(due))
            {
                Reward(due);
                store.StartPeriod(definition.Id, due);
                reset = true;
            }

            return reset;
        }
    }

    /// <summary>Ends the period now rather than at its scheduled time (development and tests): its top ranks are rewarded, its records cleared.</summary>
    public void ResetNow()
    {
        lock (_gate)
        {
            ResetIfDue();
            var now = time.GetUtcNow();
            Reward(now);
            store.StartPeriod(definition.Id, now);
        }
    }

    private void Reward(DateTimeOffset resetAt)
    {
        if (rewards.LastRewardedRank == 0)
        {
            return;
        }

        var stamp = resetAt.UtcDateTime.ToString("yyyyMMdd'T'HHmm", CultureInfo.InvariantCulture);
        var top = store.Top(definition.Id, rewards.LastRewardedRank);
        for (var i = 0; i < top.Count; i++)
        {
            if (rewards.For(i + 1) is { } reward)
            {
                grants.Grant(top[i].OwnerId, $"{definition.Id}-{stamp}", RankRewards.ToRewardJson(reward, FirebaseId(top[i])));
            }
        }
    }

    /// <summary>The player's id in the records database: the metadata's, else the user name the game signs in with.</summary>
    private static string FirebaseId(LeaderboardRecord record) =>
        IsJsonObject(record.Metadata) && JsonNode.Parse(record.Metadata)?["firebaseId"] is JsonValue v && v.TryGetValue<string>(out var id)
            ? id
            : record.Username;

    private (long Score, long Subscore) Combine(LeaderboardRecord? existing, long score, long subscore)
    {
        if (existing is null)
        {
            return definition.Operator == LeaderboardOperator.Decrement ? (Math.Max(definition.MinScore, -score), -subscore) : (score, subscore);
        }

        return definition.Operator switch
        {
            LeaderboardOperator.Best => (score, subscore).CompareTo((existing.Score, existing.Subscore)) > 0 ? (score, subscore) : (existing.Score, existing.Subscore),
            LeaderboardOperator.Set => (score, subscore),
            LeaderboardOperator.Increment => (Math.Min(definition.MaxScore, existing.Score + score), existing.Subscore + subscore),
            _ => (Math.Max(definition.MinScore, existing.Score - score), existing.Subscore - subscore),
        };
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            return JsonNode.Parse(text) is JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
