/*
 * Defines the short effects as recipes: a name, a length in seconds and a function that adds notes
 * and filters to a buffer. All wraps each recipe in a delegate, so nothing is synthesized until
 * SoundCatalog calls it. Make creates the buffer, runs the recipe and turns the result into a
 * clip, while Chord, Arpeggio, Ripple and Fanfare supply the patterns that would be too long to
 * write inline.
 */
using Quillrush.Engine.Audio;
using Quillrush.Engine.Audio.Synthesis;
namespace Quillrush.Art;

/// <summary>The game's short sounds, each made from a few notes; names are the keys of <see cref="SoundCatalog"/>.</summary>
public static class SoundEffects
{
    /// <summary>
    /// These names share one dictionary with those of MusicLoops, so a value used twice would make
    /// SoundCatalog.Build throw.
    /// </summary>
    public const string ButtonClick = "button_click";
    public const string IntermissionTick = "intermission_tick";
    public const string IntermissionGo = "intermission_go";
    public const string ClockTick = "clock_tick";
    public const string WordCorrect = "word_correct";
    public const string WordWrong = "word_wrong";
    public const string WordAlreadyFound = "word_already_found";
    public const string DamageHit = "damage_hit";
    public const string Heal = "heal";
    public const string PowerupCast = "powerup_cast";
    public const string Freeze = "freeze";
    public const string Shuffle = "shuffle";
    public const string WinFanfare = "win_fanfare";
    public const string LoseSting = "lose_sting";
    public const string Coin = "coin";
    public const string LevelUp = "level_up";

    /// <summary>
    /// Each name appears twice, in the tuple and in the call to Make; the catalog is keyed by the
    /// clip's own name, so keep them equal. The order within a chain matters: ClockTick applies its
    /// high-pass before adding the sine, so the filter shapes only the noise.
    /// </summary>
    internal static IEnumerable<(string Name, Func<AudioClip> Make)> All =>
    [
        (ButtonClick, () => Make(ButtonClick, 0.06f, b => b.Add(new Note(Wave.Sine, 1400, 0.005f, Envelope.Pluck(0.04f)).Glide(700), 0)
            .Add(new Note(Wave.Noise, 0, 0.002f, Envelope.Pluck(0.01f), 0.3f), 0).LowPass(6000))),
        (IntermissionTick, () => Make(IntermissionTick, 0.2f, b => b.Add(new Note(Wave.Triangle, Note.Midi(81), 0.02f, Envelope.Pluck(0.15f)), 0)
            .Add(new Note(Wave.Sine, Note.Midi(93), 0.01f, Envelope.Pluck(0.08f), 0.4f), 0))),
        (IntermissionGo, () => Make(IntermissionGo, 0.6f, b => b.AddAll(Chord(Wave.Square, [84, 88, 91], 0.25f, Envelope.Pluck(0.45f), 0.35f), 0)
            .Add(new Note(Wave.Triangle, Note.Midi(72), 0.3f, Envelope.Pluck(0.4f)), 0).LowPass(5000))),
        (ClockTick, () => Make(ClockTick, 0.5f, b => b.Add(new Note(Wave.Noise, 0, 0.003f, Envelope.Pluck(0.02f), 0.6f), 0).HighPass(2500)
            .Add(new Note(Wave.Sine, 2200, 0.003f, Envelope.Pluck(0.03f), 0.5f), 0))),
        (WordCorrect, () => Make(WordCorrect, 0.5f, b => Arpeggio(b, Wave.Pulse, [76, 79, 84], 0.07f, 0.25f).LowPass(7000), peak: 0.65f)),
        (WordWrong, () => Make(WordWrong, 0.45f, b => b.Add(new Note(Wave.Square, 220, 0.12f, Envelope.Pluck(0.25f)).Glide(150), 0)
            .Add(new Note(Wave.Square, 207, 0.12f, Envelope.Pluck(0.25f), 0.7f).Glide(140), 0.02f).LowPass(1800))),
        (WordAlreadyFound, () => Make(WordAlreadyFound, 0.35f, b => b.Add(new Note(Wave.Triangle, Note.Midi(74), 0.06f, Envelope.Pluck(0.12f)), 0)
            .Add(new Note(Wave.Triangle, Note.Midi(74), 0.06f, Envelope.Pluck(0.15f)), 0.12f))),
        (DamageHit, () => Make(DamageHit, 0.45f, b => b.Add(new Note(Wave.Sine, 160, 0.05f, Envelope.Pluck(0.3f)).Glide(45), 0)
            .Add(new Note(Wave.Noise, 0, 0.03f, Envelope.Pluck(0.18f), 0.8f), 0).LowPass(2500))),
        (Heal, () => Make(Heal, 0.9f, b => Arpeggio(b, Wave.Sine, [72, 76, 79, 84, 88], 0.08f, 0.5f).Echo(0.11f, 0.3f))),
        (PowerupCast, () => Make(PowerupCast, 0.7f, b => b.Add(new Note(Wave.Saw, 300, 0.35f, new Envelope(0.02f, 0.3f, 0.3f, 0.2f), 0.6f).Glide(1200), 0)
            .Add(new Note(Wave.Noise, 0, 0.3f, new Envelope(0.1f, 0.2f, 0.2f, 0.2f), 0.25f), 0).LowPass(3500))),
        (Freeze, () => Make(Freeze, 1.0f, b => Arpeggio(b, Wave.Triangle, [96, 91, 98, 93, 100], 0.06f, 0.35f).HighPass(400).Echo(0.09f, 0.4f))),
        (Shuffle, () => Make(Shuffle, 0.6f, b => Ripple(b).LowPass(5000))),
        (WinFanfare, () => Make(WinFanfare, 2.2f, b => Fanfare(b).Echo(0.15f, 0.25f))),
        (LoseSting, () => Make(LoseSting, 1.8f, b => Arpeggio(b, Wave.Triangle, [67, 63, 60, 55], 0.28f, 0.6f).LowPass(2200))),
        (Coin, () => Make(Coin, 0.45f, b => b.Add(new Note(Wave.Square, Note.Midi(83), 0.06f, Envelope.Pluck(0.08f), 0.6f), 0)
            .Add(new Note(Wave.Square, Note.Midi(88), 0.2f, Envelope.Pluck(0.3f), 0.6f), 0.07f).LowPass(6000), peak: 0.55f)),
        (LevelUp, () => Make(LevelUp, 1.4f, b => Arpeggio(b, Wave.Pulse, [60, 64, 67, 72, 76, 79, 84], 0.06f, 0.7f).Echo(0.12f, 0.3f).LowPass(6000))),
    ];

    /// <summary>
    /// Converts the buffer that the recipe returns, so a recipe must end its chain with the buffer
    /// it filled. The peak sets the clip's level: WordCorrect at 0.65 and Coin at 0.55 sit below
    /// the usual 0.8.
    /// </summary>
    private static AudioClip Make(string name, float seconds, Func<SynthBuffer, SynthBuffer> build, float peak = 0.8f) =>
        build(new SynthBuffer(seconds)).ToClip(name, peak);

    /// <summary>
    /// Every note gets the full volume given, so the level of the chord grows with its size. The
    /// notes share one start time, which the caller passes to AddAll.
    /// </summary>
    private static IEnumerable<Note> Chord(Wave wave, int[] midi, float held, Envelope envelope, float volume) =>
        midi.Select(m => new Note(wave, Note.Midi(m), held, envelope, volume));

    /// <summary>
    /// Starts one note per step and lets the last ring for lastDecay at full volume. With three
    /// notes, a step of 0.07 and a last decay of 0.25, the starts are 0, 0.07 and 0.14 s, and the
    /// decays 0.175, 0.175 and 0.25. An empty array adds nothing.
    /// </summary>
    private static SynthBuffer Arpeggio(SynthBuffer buffer, Wave wave, int[] midi, float step, float lastDecay)
    {
        for (var i = 0; i < midi.Length; i++)
        {
            var last = i == midi.Length - 1;
            buffer.Add(new Note(wave, Note.Midi(midi[i]), step, Envelope.Pluck(last ? lastDecay : step * 2.5f), last ? 1f : 0.8f), i * step);
        }

        return buffer;
    }

    /// <summary>
    /// Ten noise ticks 45 ms apart, the last at 0.405 s, each with a short tone. Steps of 5 modulo
    /// 12 make the pitches jump about without repeating: 72, 77, 82, 75, 80, 73, 78, 83, 76, 81.
    /// </summary>
    private static SynthBuffer Ripple(SynthBuffer buffer)
    {
        for (var i = 0; i < 10; i++)
        {
            buffer.Add(new Note(Wave.Noise, 0, 0.01f, Envelope.Pluck(0.03f), 0.5f), i * 0.045f)
                .Add(new Note(Wave.Triangle, Note.Midi(72 + ((i * 5) % 12)), 0.02f, Envelope.Pluck(0.05f), 0.5f), i * 0.045f);
        }

        return buffer;
    }

    /// <summary>
    /// The run starts its last note at 0.24 s, and the held chord enters at 0.4 s together with a
    /// bass note two octaves below the chord's lowest. The low-pass stands last so that it covers
    /// both parts; the echo is added afterwards in All.
    /// </summary>
    private static SynthBuffer Fanfare(SynthBuffer buffer)
    {
        buffer = Arpeggio(buffer, Wave.Pulse, [67, 72, 76], 0.12f, 0.2f);
        return buffer.AddAll(Chord(Wave.Square, [72, 76, 79, 84], 0.7f, new Envelope(0.01f, 0.3f, 0.6f, 0.6f), 0.3f), 0.4f)
            .Add(new Note(Wave.Triangle, Note.Midi(48), 0.9f, new Envelope(0.01f, 0.3f, 0.7f, 0.5f)), 0.4f)
            .LowPass(5000);
    }
}
