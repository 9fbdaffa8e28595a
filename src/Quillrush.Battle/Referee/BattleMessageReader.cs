using System.Globalization;
using System.Text.Json;
using Quillrush.Protocol;

namespace Quillrush.Referee;

/// <summary>A player's match message as the battle acts on it: every field already checked.</summary>
public abstract record BattleCommand;

/// <summary>A handshake: what the player claims (only logged and, for a player without a profile, the looks of a new hero).</summary>
public sealed record HandshakeCommand(ClientData Claimed) : BattleCommand;

/// <summary>A word of 3 to 7 letters A to Z, trimmed and in capitals.</summary>
public sealed record WordCommand(string Word) : BattleCommand;

public sealed record CastCommand(SpellCast Request) : BattleCommand;

/// <summary>A message turned down, and why; <see cref="Reply"/> is the answer its sender gets.</summary>
/// <param name="Echo">What of the word or spell id is sent back: never more than a short, safe part of it.</param>
public sealed record RefusedMessage(long OpCode, string Reason, string Echo = "", int Slot = -1) : BattleCommand
{
    public (long OpCode, object Record) Reply(string userId) => OpCode switch
    {
        MatchOpCodes.WordFound => (MatchOpCodes.WordResult, new WordFound { UserId = userId, Word = Echo, Reason = Reason }),
        MatchOpCodes.CastSpell => (MatchOpCodes.SpellRefused, new SpellRefusal { UserId = userId, Slot = Slot, Id = Echo, Reason = Reason }),
        _ => (MatchOpCodes.MessageRefused, new MessageRefusal { OpCode = OpCode, Reason = Reason }),
    };
}

/// <summary>
/// Reads the messages players send to a battle (handshake, word, cast) strictly: one JSON object, no key twice, each
/// known field of its type and length, so that nothing a client sends can throw inside the battle. Keys it does not
/// know are ignored, as every reader of the game's records does.
/// </summary>
public static class BattleMessageReader
{
    public const int MaxIdLength = 128;
    public const int MaxNameLength = 64;
    public const int MaxSpells = 16;
    public const int MaxSlot = 63;

    private const int EchoLength = WordLimits.Max;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 8 };

    public static BattleCommand Read(long opCode, byte[] data)
    {
        if (opCode is not (MatchOpCodes.Handshake or MatchOpCodes.WordFound or MatchOpCodes.CastSpell))
        {
            return new RefusedMessage(opCode, $"Op code {opCode} is not one a player sends.");
        }

        try
        {
            using var document = JsonDocument.Parse(data, Strict);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return new RefusedMessage(opCode, "The message is not a JSON object.");
            }

            return opCode switch
            {
                MatchOpCodes.Handshake => new HandshakeCommand(ReadClientData(root)),
                MatchOpCodes.WordFound => ReadWord(root),
                _ => ReadCast(root),
            };
        }
        catch (Problem problem)
        {
            return new RefusedMessage(opCode, problem.Message, problem.Echo, problem.Slot);
        }
        catch (JsonException)
        {
            return new RefusedMessage(opCode, "The message is not valid JSON (or gives a key twice).");
        }
        catch (InvalidOperationException)
        {
            // A text with an escaped lone surrogate, which no string of letters holds.
            return new RefusedMessage(opCode, "The message holds text that is not valid Unicode.");
        }
    }

    private static WordCommand ReadWord(JsonElement root)
    {
        Text(root, "userId", MaxIdLength);
        Flag(root, "isCorrect");
        Flag(root, "isFoundAlready");
        Whole(root, "damage", int.MinValue, int.MaxValue);
        if (!root.TryGetProperty("word", out var field) || field.ValueKind == JsonValueKind.Null)
        {
            throw new Problem("The word is missing.");
        }

        if (field.ValueKind != JsonValueKind.String)
        {
            throw new Problem("The word must be text.");
        }

        var word = field.GetString()!.Trim().ToUpperInvariant();
        if (word.Length > WordLimits.Max)
        {
            throw new Problem($"A word is {WordLimits.Min} to {WordLimits.Max} letters.", Shortened(word));
        }

        if (word.Length < WordLimits.Min)
        {
            throw new Problem($"A word is {WordLimits.Min} to {WordLimits.Max} letters.", word);
        }

        return word.All(char.IsAsciiLetter) ? new WordCommand(word) : throw new Problem("A word is made of the letters A to Z.", word);
    }

    private static CastCommand ReadCast(JsonElement root)
    {
        if (!root.TryGetProperty("slot", out _))
        {
            throw new Problem("The cast names no card slot.");
        }

        var slot = Whole(root, "slot", 0, MaxSlot);
        try
        {
            return new CastCommand(new SpellCast { Slot = slot, Id = Text(root, "id", MaxIdLength) });
        }
        catch (Problem problem)
        {
            throw new Problem(problem.Message, slot: slot);
        }
    }

    private static ClientData ReadClientData(JsonElement root)
    {
        var data = new ClientData { FirebaseId = Text(root, "firebaseId", MaxIdLength), UserId = Text(root, "userId", MaxIdLength) };
        if (root.TryGetProperty("hero", out var hero))
        {
            data.Hero = ReadHero(Object(hero, "hero"));
        }

        return data;
    }

    private static Hero ReadHero(JsonElement hero)
    {
        var result = new Hero
        {
            AvatarId = Whole(hero, "avatarId", int.MinValue, int.MaxValue),
            DisplayName = Text(hero, "displayName", MaxNameLength),
            Health = Number(hero, "health"),
            Strength = Number(hero, "strength"),
            Defence = Number(hero, "defence"),
            HeroLevel = Whole(hero, "heroLevel", int.MinValue, int.MaxValue),
        };
        if (!hero.TryGetProperty("spells", out var spells))
        {
            return result;
        }

        if (spells.ValueKind != JsonValueKind.Array || spells.GetArrayLength() > MaxSpells)
        {
            throw new Problem($"spells must be a list of at most {MaxSpells} spells.");
        }

        foreach (var spell in spells.EnumerateArray())
        {
            result.Spells.Add(spell.ValueKind == JsonValueKind.Null ? null : ReadSpell(Object(spell, "A spell")));
        }

        return result;
    }

    private static Spell ReadSpell(JsonElement spell) => new()
    {
        Id = Text(spell, "id", MaxIdLength),
        Name = Text(spell, "name", MaxNameLength),
        Duration = Number(spell, "duration"),
        CoolDown = Number(spell, "coolDown"),
        Elapsed = Number(spell, "elapsed"),
    };

    private static JsonElement Object(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object ? element : throw new Problem($"{name} must be a JSON object.");

    /// <summary>A text field; "" when absent.</summary>
    private static string Text(JsonElement parent, string name, int maxLength)
    {
        if (!parent.TryGetProperty(name, out var field))
        {
            return "";
        }

        if (field.ValueKind != JsonValueKind.String)
        {
            throw new Problem($"{name} must be text.");
        }

        var text = field.GetString()!;
        return text.Length <= maxLength ? text : throw new Problem($"{name} is longer than {maxLength} characters.");
    }

    /// <summary>A whole number in range (a string of digits too, as the game's records allow); 0 when absent.</summary>
    private static int Whole(JsonElement parent, string name, int min, int max)
    {
        if (!parent.TryGetProperty(name, out var field))
        {
            return 0;
        }

        var ok = field.ValueKind switch
        {
            JsonValueKind.Number => field.TryGetInt32(out var number) ? number : (int?)null,
            JsonValueKind.String => int.TryParse(field.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)
                ? parsed : null,
            _ => null,
        };
        return ok is { } value && value >= min && value <= max ? value : throw new Problem($"{name} must be a whole number from {min} to {max}.");
    }

    /// <summary>A finite number (a numeric string too); 0 when absent.</summary>
    private static float Number(JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out var field))
        {
            return 0;
        }

        var value = field.ValueKind switch
        {
            JsonValueKind.Number => (float)field.GetDouble(),
            JsonValueKind.String when float.TryParse(field.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => float.NaN,
        };
        return float.IsFinite(value) ? value : throw new Problem($"{name} must be a number.");
    }

    private static void Flag(JsonElement parent, string name)
    {
        if (parent.TryGetProperty(name, out var field) && field.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new Problem($"{name} must be true or false.");
        }
    }

    /// <summary>The first letters of an overlong word, marked as cut, and never half a surrogate pair.</summary>
    private static string Shortened(string word)
    {
        var length = char.IsHighSurrogate(word[EchoLength - 1]) ? EchoLength - 1 : EchoLength;
        return word[..length] + "…";
    }

    private sealed class Problem(string reason, string echo = "", int slot = -1) : Exception(reason)
    {
        public string Echo { get; } = echo;
        public int Slot { get; } = slot;
    }
}
