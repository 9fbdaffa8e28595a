using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Tests.Model;

/// <summary>
/// The shipped content, loaded once and installed where cards look it up. Every test installs the
/// same objects, so tests running side by side agree.
/// </summary>
public static class ShippedCards
{
    private static readonly Lazy<GameContent> Loaded = new(() => GameContent.Load().Install());

    public static ItemDatabase Items => Loaded.Value.Items;

    public static LevelCurveTable Curves => Loaded.Value.CardCurves;

    /// <summary>Installs the shared content again, in case another test installed content of its own since.</summary>
    public static void Install() => Loaded.Value.Install();
}
