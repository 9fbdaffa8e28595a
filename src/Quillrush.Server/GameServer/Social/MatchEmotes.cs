using System.Text.Json;
using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// The emotes of one match (op 500, <c>{"emote": 0..7}</c>): each goes to the other player only, at most one every
/// 3 s per sender (the rest are dropped without a word), and never to a player who blocked the sender.
/// One per match; the match calls it from the hub's lock.
/// </summary>
public sealed class MatchEmotes(Func<string, string, bool> blocks) : IMatchEmotes
{
    /// <summary>How many emotes there are (the game's fixed set of texts).</summary>
    public const int Count = 8;

    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(3);

    private const int MaxBytes = 256;

    private readonly Dictionary<string, DateTimeOffset> _lastSent = [];

    public string? Relay(MatchMessage message, Presence? receiver, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        if (Read(message.Data) is not { } emote)
        {
            return $"An emote is {{\"emote\": n}} with n a whole number from 0 to {Count - 1}.";
        }

        var sender = message.Sender.UserId;
        if (_lastSent.TryGetValue(sender, out var last) && now - last < Interval)
        {
            return null;
        }

        _lastSent[sender] = now;
        if (receiver is not null && !blocks(receiver.UserId, sender))
        {
            dispatcher.Send(SocialOpCodes.Emote, JsonSerializer.SerializeToUtf8Bytes(new { userId = sender, emote }), [receiver]);
        }

        return null;
    }

    private static int? Read(byte[] data)
    {
        if (data.Length > MaxBytes)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(data, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 4 });
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("emote", out var value) && value.ValueKind == JsonValueKind.Number
                && value.TryGetInt32(out var emote) && emote is >= 0 and < Count
                ? emote
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
