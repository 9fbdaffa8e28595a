/*
 * Covers avatar loading from two sides. Tests of AvatarManager attach it to a scene object,
 * request avatars by id and run frames until the callbacks arrive; some pass a loader function in
 * place of files, others read a temporary folder. Tests of AvatarFiles read an index directly,
 * including the shipped one, whose avatars are compared with what the story needs. An answer that
 * needs a load arrives during a frame, so those tests must keep the host running.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Tests.Model;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Heroes;

public sealed class AvatarManagerTests : TempFolderTest
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Avatars_load_on_demand_once_and_a_request_during_the_load_waits_for_it()
    {
        var loads = new List<int>();
        var manager = Attach(new AvatarManager(Bundles(1, 2), bundle =>
        {
            // The loader may run on a worker thread, so the list is locked while it is changed.
            lock (loads)
            {
                loads.Add(bundle.avatarId);
            }

            return new Avatar { id = bundle.avatarId };
        }));
        var received = new List<Avatar?>();

        // Creating and attaching the manager must not load anything yet.
        Assert.Empty(loads);
        manager.LoadAvatarBundleWithId(1, (avatar, _) => received.Add(avatar));
        // No frame has run since the first request, so this one arrives while the load is pending
        // and has to share it.
        manager.LoadAvatarBundleWithId(1, (avatar, _) => received.Add(avatar));
        Assert.True(Frames.RunUntil(_host, () => received.Count == 2));
        // The avatar is loaded by now, so the callback comes during this call; no frame runs
        // before the count of 3 is checked.
        manager.LoadAvatarBundleWithId(1, (avatar, _) => received.Add(avatar));

        Assert.Equal([1], loads);
        Assert.Equal(3, received.Count);
        Assert.All(received, avatar => Assert.Same(received[0], avatar));
    }

    [Theory]
    [InlineData(-1, false, null)]
    [InlineData(5, true, " BUNDLE IS NULL for avatar id: 5")]
    public void Requests_without_an_avatar_call_back_with_the_reason_or_not_at_all(int id, bool calledBack, string? error)
    {
        // The index holds id 1 alone, so 5 is a plausible id without an entry and gets an error,
        // while -1 gets no callback at all.
        var manager = Attach(new AvatarManager(Bundles(1), bundle => new Avatar { id = bundle.avatarId }));
        var calls = new List<(Avatar? Avatar, string? Error)>();

        manager.LoadAvatarBundleWithId(id, (avatar, e) => calls.Add((avatar, e)));
        // A few frames give a late or unwanted callback the chance to appear.
        _host.RunFrames(5);

        Assert.Equal(calledBack ? [(null, error)] : [], calls);
    }

    /// <summary>
    /// The rows break the file in different ways: a missing closing brace, an unknown body shape, a
    /// colour that is not in hex form, and an empty name. The second value is the text the error
    /// must contain.
    /// </summary>
    [Theory]
    [InlineData("{ \"id\": 7, \"displayName\": \"Broken\"", "malformed")]
    [InlineData("{ \"id\": 7, \"displayName\": \"Odd\", \"figure\": { \"body\": \"Cube\", \"primary\": \"#FFFFFF\", \"secondary\": \"#000000\" } }", "figure.body")]
    [InlineData("{ \"id\": 7, \"displayName\": \"Pale\", \"figure\": { \"primary\": \"white\", \"secondary\": \"#000000\" } }", "figure.primary")]
    [InlineData("{ \"id\": 7, \"displayName\": \"\" }", "displayName")]
    public void A_damaged_avatar_file_is_reported_by_name_and_field_and_the_others_still_load(string broken, string field)
    {
        Temp.WriteFile("avatars.json", "{ \"avatarBundles\": [ { \"avatarId\": 7, \"assetReference\": \"broken.json\" }, { \"avatarId\": 8, \"assetReference\": \"fine.json\" } ] }");
        Temp.WriteFile("broken.json", broken);
        Temp.WriteFile("fine.json", "{ \"id\": 8, \"displayName\": \"Fine\" }");
        var manager = Attach(AvatarManager.FromFolder(Temp.Path));
        // The log is captured before the first request, because the damaged file is reported when
        // it is loaded.
        using var log = new LogCapture();
        (Avatar? Avatar, string? Error)? brokenResult = null;
        Avatar? fine = null;

        manager.LoadAvatarBundleWithId(7, (avatar, error) => brokenResult = (avatar, error));
        manager.LoadAvatarBundleWithId(8, (avatar, _) => fine = avatar);
        // Waiting for both answers matters: the good avatar must arrive even though its neighbour
        // failed.
        Assert.True(Frames.RunUntil(_host, () => brokenResult != null && fine != null));

        Assert.Null(brokenResult!.Value.Avatar);
        Assert.Contains("broken.json", brokenResult.Value.Error);
        Assert.Contains(field, brokenResult.Value.Error);
        Assert.True(log.Has(LogLevel.Error, "broken.json"));
        Assert.Equal("Fine", fine!.displayName);
    }

    /// <summary>
    /// The first two references leave the folder or enter a subfolder. The third stays in the
    /// folder, so the refusal depends on more than location.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/inner.json")]
    [InlineData("notes.txt")]
    public void An_index_naming_a_file_outside_the_folder_is_refused(string reference)
    {
        Temp.WriteFile("avatars.json", $"{{ \"avatarBundles\": [ {{ \"avatarId\": 1, \"assetReference\": \"{reference}\" }} ] }}");

        // The error comes from reading the index, before any avatar file is opened, and none of
        // these files is created here.
        var error = Assert.Throws<Quillrush.Utilities.ContentException>(() => AvatarFiles.ReadIndex(Temp.Path));

        Assert.Contains("assetReference", error.Message);
    }

    [Fact]
    public void The_shipped_avatars_cover_the_story_and_every_hero_looks_different()
    {
        ShippedCards.Install();
        var folder = AvatarFiles.DefaultFolder;
        var bundles = AvatarFiles.ReadIndex(folder);
        var avatars = bundles.Select(b => AvatarFiles.Read(folder, b)).ToArray();
        var heroes = avatars.Where(a => a.IsHero).ToArray();
        // Collects the ids the game will ask for: the main enemy of each story level, one fixed id
        // and the default hero.
        var needed = Quillrush.Model.StoryContent.Load(ShippedCards.Items).Select(l => l.mainEnemy.avatarId)
            .Concat([121, Quillrush.Story.StoryLevels.DefaultHeroAvatarId]);

        // Compares in order, so an avatar file whose own id differs from its index entry fails
        // here.
        Assert.Equal(bundles.Select(b => b.avatarId), avatars.Select(a => a.id));
        Assert.True(heroes.Length >= 6);
        Assert.All(avatars, a => Assert.NotNull(a.Sprites));
        Assert.All(heroes, h => Assert.False(string.IsNullOrWhiteSpace(h.greeting)));
        // Names are blanked before comparing, so two avatars whose templates differ in name alone
        // count as duplicates and make the distinct count too small.
        Assert.Equal(avatars.Length, avatars.Select(a => a.CharacterTemplate! with { Name = string.Empty }).Distinct().Count());
        // What remains after removing the existing ids would be avatars the story asks for but
        // cannot get.
        Assert.Empty(needed.Except(avatars.Select(a => a.id)));
    }

    // Loads finish on the main thread of the game the manager belongs to.
    private AvatarManager Attach(AvatarManager manager) => new SceneObject("Avatars", _host.Scene).AddComponent(manager);

    /// <summary>
    /// Makes one index entry per id, such as 1.json for id 1. The files need not exist, since the
    /// tests using this supply their own loader.
    /// </summary>
    private static AvatarManagerBundle[] Bundles(params int[] ids) =>
        ids.Select(id => new AvatarManagerBundle { avatarId = id, assetReference = $"{id}.json" }).ToArray();
}
