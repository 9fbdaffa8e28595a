/*
 * Exercises how `Localization` answers for keys its table lacks, and whether that answer is kept.
 * Each test makes two lookups on one table, so the second answer shows what the first call stored.
 */
using Quillrush.Data;

namespace Quillrush.Tests.Data;

public sealed class LocalizationTests
{
    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.French)]
    [InlineData(Language.Spanish)]
    public void A_missing_key_answers_with_the_key_and_remembers_it_in_every_language(Language language)
    {
        var table = new Localization(language);
        table.LoadLanguage();

        // With no default the key becomes its own text and is stored, so "other" loses on the next
        // lookup.
        Assert.Equal("Initializing", table.GetLocalizedString("Initializing", null, true));
        Assert.Equal("Initializing", table.GetLocalizedString("Initializing", "other", false));
    }

    [Theory]
    [InlineData(true, "Start")]
    [InlineData(false, "later")]
    public void A_default_is_answered_and_stored_only_when_asked(bool addEntryIfNotFound, string secondAnswer)
    {
        var table = new Localization(Language.English);

        // When true, "Start" is stored and beats "later"; when false, nothing is kept and "later"
        // is answered.
        Assert.Equal("Start", table.GetLocalizedString("start.key", "Start", addEntryIfNotFound));
        Assert.Equal(secondAnswer, table.GetLocalizedString("start.key", "later", false));
    }
}
