using System.Globalization;
using System.Text.Json;

namespace Quillrush.Services.Online;

/// <summary>One finished online battle of the player's history; the opponent's id is kept for the row's actions only.</summary>
public sealed record HistoryBattle(string MatchId, string OpponentId, string OpponentName, string Result, int RatingChange, bool Rated,
    IReadOnlyList<string> Words, IReadOnlyList<string> OpponentWords, DateTimeOffset? EndedAt)
{
    public string ResultText => Result switch
    {
        "win" => "Won",
        "loss" => "Lost",
        _ => "Draw",
    };

    /// <summary>"+12", "-8", "±0", or "friendly" for an unrated battle.</summary>
    public string RatingText => !Rated ? "friendly" : RatingChange > 0 ? "+" + RatingChange.ToString(CultureInfo.InvariantCulture)
        : RatingChange < 0 ? RatingChange.ToString(CultureInfo.InvariantCulture) : "±0";
}

/// <summary>The server-kept history of the last online battles ("match_history" / "recent", newest first).</summary>
public static class MatchHistory
{
    public const string Collection = "match_history";
    public const string Key = "recent";
    public const int Kept = 20;

    /// <summary>The battles of a stored value; a damaged entry is skipped, a damaged value is none (both logged).</summary>
    public static IReadOnlyList<HistoryBattle> Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return [];
        }

        try
        {
            using var doc = JsonDocument.Parse(value);
            if (!doc.RootElement.TryGetProperty("battles", out var battles) || battles.ValueKind != JsonValueKind.Array)
            {
                return [];
            }

            var list = new List<HistoryBattle>();
            foreach (var b in battles.EnumerateArray())
            {
                var opponent = Json.String(b, "opponentId");
                if (string.IsNullOrEmpty(opponent))
                {
                    Engine.Core.Logger.Warning("A history entry without an opponent is skipped");
                    continue;
                }

                DateTimeOffset? ended = DateTimeOffset.TryParse(Json.String(b, "endedAt"), CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal, out var at) ? at : null;
                list.Add(new HistoryBattle(Json.String(b, "matchId") ?? string.Empty, opponent, Json.String(b, "opponentName") ?? "A player",
                    Json.String(b, "result") ?? "draw", Json.Int(b, "ratingChange") ?? 0, Json.Bool(b, "rated") ?? false,
                    Json.Strings(b, "words"), Json.Strings(b, "opponentWords"), ended));
            }

            return [.. list.Take(Kept)];
        }
        catch (JsonException e)
        {
            Engine.Core.Logger.Error("The match history could not be read: " + e.Message);
            return [];
        }
    }
}

/// <summary>An opponent's card (the "player_card" RPC's answer).</summary>
public sealed record PlayerCard(string Name, string Hero, int Level, int Rating, int Wins, int Losses, string LongestWord)
{
    public static PlayerCard? Parse(string payload)
    {
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var r = doc.RootElement;
            // "username" is the account's id: the card shows the hero's name.
            var name = Json.String(r, "displayName") is { Length: > 0 } display ? display : Friend.UnnamedPlayer;
            return new PlayerCard(name, Json.String(r, "hero") ?? string.Empty, Json.Int(r, "level") ?? 0,
                Json.Int(r, "rating") ?? 0, Json.Int(r, "wins") ?? 0, Json.Int(r, "losses") ?? 0, Json.String(r, "longestWord") ?? string.Empty);
        }
        catch (JsonException e)
        {
            Engine.Core.Logger.Warning("A player card could not be read: " + e.Message);
            return null;
        }
    }
}
