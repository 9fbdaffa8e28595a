/*
 * Stores a match record in in-memory preferences, asks for it back and then checks whether it is
 * still stored. The order matters, because asking is itself what drops a record that does not fit.
 */
using Quillrush.Engine.Storage;
using Quillrush.Services.Online;

namespace Quillrush.Tests.Online;

/// <summary>The match kept between runs is given back only to the profile that joined it; anything else is dropped.</summary>
public sealed class LiveMatchTests
{
    /// <summary>
    /// Asking for another profile, or for none, gives null and also erases the record, so the
    /// rightful profile could not get it afterwards.
    /// </summary>
    [Theory]
    [InlineData("hero", "hero", "match.1")]
    [InlineData("hero", "other", null)]
    [InlineData("hero", null, null)]
    public void A_kept_match_belongs_to_the_profile_that_joined_it(string keptFor, string? askedFor, string? expected)
    {
        var preferences = Preferences.InMemory();
        LiveMatch.Store(preferences, keptFor, "match.1");

        Assert.Equal(expected, LiveMatch.For(preferences, askedFor));
        Assert.Equal(expected != null, LiveMatch.IsStored(preferences));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"profileId\":\"hero\",\"matchId\":\"\"}")]
    public void A_damaged_record_is_dropped(string stored)
    {
        var preferences = Preferences.InMemory();
        // Written straight to the preferences key, because Store would produce a well-formed
        // record. One row is broken JSON, the other valid JSON with an empty match id.
        preferences.SetString(LiveMatch.PrefKeyName, stored);

        Assert.Null(LiveMatch.For(preferences, "hero"));
        Assert.False(LiveMatch.IsStored(preferences));
    }

    [Fact]
    public void The_end_of_the_battle_forgets_it()
    {
        var preferences = Preferences.InMemory();
        LiveMatch.Store(preferences, "hero", "match.1");

        LiveMatch.Clear(preferences);

        Assert.Null(LiveMatch.For(preferences, "hero"));
    }
}
