/*
 * Throws generated match messages at the hub from one player and checks that a second battle on
 * the same hub is untouched. The generators build on one another: texts become JSON values, values
 * fill payload templates, and a payload with an op code and a tick makes one message. Each case
 * plays its messages through its own HubRig, and HubAssert then looks at the logged faults and the
 * bystanders' log.
 */
using CsCheck;
using Quillrush.Protocol;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// Handshakes, words and casts of any shape from one player, before and during the battle: nothing escapes the hub,
/// nothing is logged as a server fault, and the other battle on the server gets exactly what it gets when all is quiet.
/// </summary>
public sealed class MatchMessageFuzzTests(ITestOutputHelper output)
{
    private static readonly Gen<string> Text = FuzzGen.Pick(
        (2, Gen.OneOf("CAT", "cat", "TAC", "DOG", "TREE", "EERT", "ACT", "QQQ", "CA", "CATQQQQ", "CATQQQQQ", "POWERUP_HEAL", "POWERUP_STRENGTH",
            "POWERUP_BOARD_SHUFFLE", "POWERUP_TIME_FREEZE", "POWERUP_CONFUSE", "firebase-a", "user-a1", "user-b1")),
        (2, FuzzGen.NastyString));

    /// <summary>
    /// Yields raw JSON, not plain strings: texts are quoted here, so the templates in Data insert a
    /// value without adding quotes of their own.
    /// </summary>
    private static readonly Gen<string> Value = FuzzGen.Pick(
        (3, Text.Select(FuzzGen.Quote)),
        (2, FuzzGen.NastyNumber),
        (1, Gen.OneOf("null", "true", "[]", "{}", "[\"CAT\"]", "{\"word\":\"CAT\"}")));

    private static readonly Gen<string> Keys = FuzzGen.Keys("word", "userId", "isCorrect", "damage", "slot", "id", "firebaseId", "hero", "health",
        "strength", "defence", "spells", "avatarId", "displayName", "heroLevel");

    private static readonly Gen<string> Data = FuzzGen.Pick(
        (3, Gen.Select(Value, Value, (word, user) => $$"""{"word":{{word}},"userId":{{user}}}""")),
        (3, Gen.Select(Value, Value, (slot, id) => $$"""{"slot":{{slot}},"id":{{id}}}""")),
        (2, Value.Select(hero => $$$"""{"firebaseId":"firebase-a","hero":{"health":{{{hero}}},"spells":[{{{hero}}}]}}""")),
        (1, Gen.Select(Value, Value, (id, hero) => $$"""{"firebaseId":{{id}},"hero":{{hero}}}""")),
        (2, FuzzGen.Json(3, Keys)),
        (2, FuzzGen.Mutated("""{"word":"CAT"}""", """{"slot":0,"id":"POWERUP_STRENGTH"}""", """{"slot":3}""",
            """{"firebaseId":"firebase-a","hero":{"health":40,"strength":1,"defence":0,"spells":[{"id":"POWERUP_HEAL"}]}}""")),
        (1, Gen.Byte.Array[0, 64].Select(bytes => System.Text.Encoding.Latin1.GetString(bytes))));

    private static readonly Gen<long> OpCode = FuzzGen.Pick(
        (6, Gen.OneOf(MatchOpCodes.Handshake, MatchOpCodes.WordFound, MatchOpCodes.CastSpell)),
        (1, Gen.OneOf(0L, -1L, 2L, 100L, 201L, 202L, 301L, 900L, long.MaxValue, long.MinValue)));

    /// <summary>
    /// Ticks must stay within 0 to 299, as Play silently skips a delivery for any other tick. One
    /// pick in four lands on 0 to 6, around the handshakes sent at tick 5.
    /// </summary>
    private static readonly Gen<(int Tick, long OpCode, string Data)[]> Messages =
        Gen.Select(FuzzGen.Pick((1, Gen.Int[0, HubRig.HandshakeTick + 1]), (3, Gen.Int[0, HubRig.Ticks - 1])), OpCode, Data).Array[1, 12];

    [Fact]
    public async Task AnyMessageIsJudgedOrRefusedInsideItsOwnMatch()
    {
        await FuzzRun.Run("match messages", Messages, messages =>
        {
            // The match id differs per rig, so envelopes can only be built once the rig exists;
            // that is why Messages holds bare payloads.
            var rig = new HubRig();
            rig.Play([.. messages.Select(m => (m.Tick, HubRig.DataEnvelope(rig.FirstMatchId, m.OpCode, System.Text.Encoding.UTF8.GetBytes(m.Data))))]);
            HubAssert.Unharmed(rig);
        }, fixedCount: 1500, output);
    }
}
