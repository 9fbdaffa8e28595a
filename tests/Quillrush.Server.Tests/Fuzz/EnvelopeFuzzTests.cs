/*
 * Plays generated socket messages into a HubRig that hosts two matches, then has
 * HubAssert.Unharmed judge the outcome. The generators are static and know no match ids, so they
 * write placeholders which the test swaps for the rig's ids. Every input gets a new rig, so
 * nothing carries over between seeds and a failing one replays alone. The theory skips the
 * generators and hands the rig envelopes with a repeated key.
 */
using CsCheck;
using Xunit.Abstractions;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// Socket envelopes of any shape from a player in a battle: each gets its answer or an error envelope, nothing is
/// logged as a server fault, and the other battle on the server gets exactly what it gets when all is quiet.
/// </summary>
public sealed class EnvelopeFuzzTests(ITestOutputHelper output)
{
    private const string OwnMatch = "{match}";
    private const string OtherMatch = "{other}";

    /// <summary>
    /// Placeholders sit inside the match_id values; an edit by FuzzGen.Mutated may break one, and
    /// it then stays in the envelope as an unknown id.
    /// </summary>
    private static readonly string[] Samples =
    [
        """{"cid":"1","matchmaker_add":{"min_count":2,"max_count":2,"query":"+properties.eloRank:>=900 +properties.eloRank:<=1100","numeric_properties":{"eloRank":1000},"string_properties":{"mode":"battle"}}}""",
        """{"cid":"2","matchmaker_remove":{"ticket":"t"}}""",
        """{"cid":"3","match_join":{"match_id":"{match}"}}""",
        """{"cid":"3","match_join":{"match_id":"{other}"}}""",
        """{"match_data_send":{"match_id":"{match}","op_code":"200","presences":[],"data":"eyJ3b3JkIjoiQ0FUIn0="}}""",
        """{"match_data_send":{"match_id":"{other}","op_code":"300","data":"eyJzbG90IjowfQ=="}}""",
        """{"cid":"4","match_leave":{"match_id":"{match}"}}""",
        """{"cid":"5","status_update":{"status":"x"}}""",
    ];

    private static readonly Gen<string> Keys = FuzzGen.Keys("cid", "matchmaker_add", "matchmaker_remove", "match_join", "match_leave",
        "match_data_send", "min_count", "max_count", "query", "numeric_properties", "string_properties", "ticket", "match_id", "token",
        "op_code", "data", "presences", "eloRank");

    /// <summary>Mostly the count the game asks for, so the ticket gets as far as its properties.</summary>
    private static readonly Gen<string> Count = FuzzGen.Pick((3, Gen.Const("2")), (1, FuzzGen.Json(1, Keys)));

    /// <summary>
    /// The weights add up to ten. The number of dollar signs sets how many braces open a hole,
    /// leaving the JSON's own braces literal; the matchmaker_add text needs four because three
    /// literal braces follow its last hole. Both counts come out as 2 in at least nine of sixteen
    /// such envelopes.
    /// </summary>
    private static readonly Gen<string> Envelope = FuzzGen.Pick(
        (3, FuzzGen.Mutated(Samples)),
        (2, FuzzGen.Json(4, Keys)),
        (2, Gen.Select(Gen.OneOf("matchmaker_add", "matchmaker_remove", "match_join", "match_leave", "match_data_send"), FuzzGen.Json(2, Keys),
            (key, body) => $$$"""{"cid":"9","{{{key}}}":{{{body}}}}""")),
        (1, Gen.Select(FuzzGen.Json(1, Keys), FuzzGen.Json(1, Keys), FuzzGen.Json(1, Keys), (match, op, data) =>
            $$$"""{"match_data_send":{"match_id":{{{match}}},"op_code":{{{op}}},"data":{{{data}}}}}""")),
        (1, Gen.Select(Count, Count, FuzzGen.Json(1, Keys), FuzzGen.Json(1, Keys), (min, max, numeric, text) =>
            $$$$"""{"cid":"7","matchmaker_add":{"min_count":{{{{min}}}},"max_count":{{{{max}}}},"query":"*","numeric_properties":{"eloRank":{{{{numeric}}}}},"string_properties":{"mode":{{{{text}}}}}}}""")),
        (1, Gen.OneOf(Samples)));

    /// <summary>
    /// One to ten envelopes, each with a tick from 0 to Ticks - 1; the ticks are neither sorted nor
    /// distinct.
    /// </summary>
    private static readonly Gen<(int Tick, string Envelope)[]> Deliveries =
        Gen.Select(Gen.Int[0, HubRig.Ticks - 1], Envelope).Array[1, 10];

    [Fact]
    public async Task AnyEnvelopeIsAnsweredOrRefusedWithoutHarmingAnotherBattle()
    {
        // Run puts this synchronous body on a pool thread, so FuzzRun's time bound can report a
        // hang instead of waiting on it.
        await FuzzRun.Run("socket envelopes", Deliveries, deliveries =>
        {
            var rig = new HubRig();
            rig.Play([.. deliveries.Select(d => (d.Tick, d.Envelope
                .Replace(OwnMatch, rig.FirstMatchId, StringComparison.Ordinal).Replace(OtherMatch, rig.SecondMatchId, StringComparison.Ordinal)))]);
            HubAssert.Unharmed(rig);
        }, fixedCount: 1500, output);
    }

    /// <summary>
    /// One case repeats a key at the top level, the other inside the match_join body, so the
    /// refusal must hold at both depths.
    /// </summary>
    [Theory]
    [InlineData("""{"cid":"1","matchmaker_remove":{"ticket":"t"},"matchmaker_remove":{"ticket":"u"}}""")]
    [InlineData("""{"cid":"1","match_join":{"match_id":"a","match_id":"b"}}""")]
    public void AKeyGivenTwiceIsRefusedWithAnErrorEnvelope(string envelope)
    {
        var rig = new HubRig();
        // Empties what the rig has already queued for the sender, so that Assert.Single below
        // counts only the answer to this envelope.
        rig.Sender.Drain();

        rig.Receive(rig.Sender, envelope);

        Assert.Contains("\"error\"", Assert.Single(rig.Sender.Drain()), StringComparison.Ordinal);
        Assert.Empty(rig.Faults);
    }
}
