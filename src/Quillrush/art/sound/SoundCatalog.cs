using Quillrush.Engine.Audio;
namespace Quillrush.Art;

/// <summary>
/// Every synthesized clip by name (<see cref="SoundEffects"/> and <see cref="MusicLoops"/>), made on first use.
/// </summary>
public static class SoundCatalog
{
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(Build);

    public static IReadOnlyDictionary<string, AudioClip> All => Clips.Value;

    public static AudioClip Get(string name) =>
        All.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no synthesized sound named '{name}'");

    /// <summary>Makes every clip; the pieces are independent, so they are made in parallel.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Build()
    {
        var makers = SoundEffects.All.Concat(MusicLoops.All).ToArray();
        var clips = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => clips[i] = makers[i].Make());
        return clips.ToDictionary(c => c.Name);
    }
}
