/*
 * Checks that the sprite names kept as constants have drawn pictures, and that SpriteList answers
 * an unknown name with null and a logged error rather than an exception.
 */
using System.Reflection;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Art;

public class SpriteNamesTests
{
    /// <summary>
    /// Reflection picks up the public constants, so a new name is tested without a change here.
    /// Those ending in Suffix or Prefix are left out, being parts of names and not whole ones.
    /// </summary>
    public static TheoryData<string> Names => new(typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && !f.Name.EndsWith("Suffix", StringComparison.Ordinal) && !f.Name.EndsWith("Prefix", StringComparison.Ordinal))
        .Select(f => (string)f.GetRawConstantValue()!));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_named_sprite_is_drawn(string name) => Assert.True(GeneratedSprites.All.ContainsKey(name), name);

    [Fact]
    public void Asking_for_a_missing_sprite_logs_its_name_and_gives_nothing()
    {
        var list = new SceneObject("Sprites", new HeadlessHost().Scene).AddComponent(new SpriteList
        {
            sprites = [new SpriteEntry { name = SpriteNames.Glow, sprite = GeneratedSprites.Get(SpriteNames.Glow) }],
        });
        // Opened before the lookups so that the error is captured.
        using var log = new LogCapture();

        Assert.NotNull(list.SpriteNamed(SpriteNames.Glow));
        Assert.Null(list.SpriteNamed("icon_unicorn"));
        Assert.True(log.Has(LogLevel.Error, "icon_unicorn"));
    }
}
