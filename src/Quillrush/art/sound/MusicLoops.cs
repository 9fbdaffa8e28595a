/*
 * Builds four music tracks from small Style records that hold tempo, chords, lead wave and drum
 * use. All pairs each name with a delegate, so synthesis waits until a delegate is called. Compose
 * fills separate pad, lead and drum buffers bar by bar, filters each, then mixes them and wraps
 * the result at the loop length.
 */
using Quillrush.Engine.Audio;
using Quillrush.Engine.Audio.Synthesis;
namespace Quillrush.Art;

/// <summary>
/// The game's music: short chiptune loops built from a chord progression (pad, bass, arpeggio, drums).
/// Names are the keys of <see cref="SoundCatalog"/>.
/// </summary>
public static class MusicLoops
{
    public const string Menu = "music_menu";
    public const string Battle = "music_battle";
    public const string Win = "music_win";
    public const string Lose = "music_lose";

    // Music needs less bandwidth than the effects; half the rate halves the generation time.
    private const int SampleRate = 22050;

    /// <summary>
    /// Win has six bars over four chords, so it plays chords 0, 1, 2, 3, 0, 1 before it loops.
    /// </summary>
    internal static IEnumerable<(string Name, Func<AudioClip> Make)> All =>
    [
        (Menu, () => Compose(Menu, new Style(92, [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]], Wave.Triangle, ArpSteps: 8, Drums: false, Bars: 8))),
        (Battle, () => Compose(Battle, new Style(132, [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62]], Wave.Pulse, ArpSteps: 16, Drums: true, Bars: 8))),
        (Win, () => Compose(Win, new Style(120, [[60, 64, 67], [65, 69, 72], [67, 71, 74], [60, 64, 67]], Wave.Pulse, ArpSteps: 8, Drums: true, Bars: 6))),
        (Lose, () => Compose(Lose, new Style(76, [[57, 60, 64], [50, 53, 57], [52, 56, 59], [57, 60, 64]], Wave.Triangle, ArpSteps: 4, Drums: false, Bars: 4))),
    ];

    private static AudioClip Compose(string name, Style style)
    {
        // Four beats of 60 / Tempo seconds: at 120 a bar lasts 2 s.
        var bar = 240f / style.Tempo;
        var loop = bar * style.Bars;
        // Room past the loop point for notes and echoes that still ring when the last bar ends.
        var tail = 1.5f;
        var pad = new SynthBuffer(loop + tail, SampleRate);
        var lead = new SynthBuffer(loop + tail, SampleRate);
        var drums = new SynthBuffer(loop + tail, SampleRate);
        for (var b = 0; b < style.Bars; b++)
        {
            var chord = style.Chords[b % style.Chords.Length];
            var at = b * bar;
            pad.AddAll(chord.Select(m => new Note(Wave.Saw, Note.Midi(m), bar * 0.95f, Envelope.Pad(bar * 0.2f, bar * 0.3f), 0.18f, Vibrato: 0.002f)), at);
            // The bass plays the chord's first note two octaves down on the first beat, then one
            // octave down at half bar: 60 gives 36, then 48.
            pad.Add(new Note(Wave.Triangle, Note.Midi(chord[0] - 24), bar * 0.45f, Envelope.Pluck(bar * 0.5f), 0.7f), at)
                .Add(new Note(Wave.Triangle, Note.Midi(chord[0] - 12), bar * 0.2f, Envelope.Pluck(bar * 0.3f), 0.5f), at + (bar * 0.5f));
            Arpeggiate(lead, style, chord, at, bar, b);
            if (style.Drums)
            {
                Beat(drums, at, bar);
            }
        }

        // Each filter runs before the mix, so it shapes only its own part.
        pad.LowPass(1400);
        // The echo time is three sixteenths of a bar, 0.375 s at tempo 120, so it follows the
        // tempo.
        lead.LowPass(4500).Echo(bar * 3 / 16, 0.25f);
        drums.HighPass(60);
        return pad.Mix(lead, 0.55f).Mix(drums, 0.6f).WrapAt(loop).ToClip(name, 0.7f);
    }

    private static void Arpeggiate(SynthBuffer lead, Style style, int[] chord, float at, float bar, int barIndex)
    {
        var step = bar / style.ArpSteps;
        for (var s = 0; s < style.ArpSteps; s++)
        {
            // Up and down the chord, an octave higher in the second half of each phrase.
            var index = (s % 4) switch { 0 => 0, 1 => 1, 2 => 2, _ => 1 };
            var octave = barIndex % 4 >= 2 ? 24 : 12;
            var accent = s % 4 == 0 ? 1f : 0.7f;
            // The decay is longer than a step, so neighbouring notes overlap.
            lead.Add(new Note(style.Lead, Note.Midi(chord[index] + octave), step * 0.5f, Envelope.Pluck(step * 1.2f), 0.5f * accent), at + (s * step));
        }
    }

    /// <summary>
    /// A falling sine on beats one and three, noise on two and four, and a short tick halfway
    /// through each beat.
    /// </summary>
    private static void Beat(SynthBuffer drums, float at, float bar)
    {
        var beat = bar / 4;
        for (var i = 0; i < 4; i++)
        {
            var t = at + (i * beat);
            if (i % 2 == 0)
            {
                drums.Add(new Note(Wave.Sine, 120, 0.02f, Envelope.Pluck(0.18f), 1f).Glide(40), t);
            }
            else
            {
                drums.Add(new Note(Wave.Noise, 0, 0.01f, Envelope.Pluck(0.12f), 0.35f), t);
            }

            drums.Add(new Note(Wave.Noise, 0, 0.003f, Envelope.Pluck(0.03f), 0.15f), t + (beat / 2));
        }
    }

    /// <summary>
    /// Each chord needs at least three notes, because Arpeggiate reads indexes 0 to 2.
    /// </summary>
    private sealed record Style(float Tempo, int[][] Chords, Wave Lead, int ArpSteps, bool Drums, int Bars);
}
