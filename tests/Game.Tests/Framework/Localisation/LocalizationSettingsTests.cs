/*
 * Checks how LocalizationSettings picks the start-up language: from the stored preference if there
 * is one, otherwise from the first two characters of a streaming file, and failing both by leaving
 * the language as it was. Most tests build a host over LanguageFiles, which serves two tiny tables
 * and counts requests for the language file, then spawn the component and look at the current
 * language at once. The last two use the game's own resources and its first scene instead.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.Framework.Localisation;

public sealed class LocalizationSettingsTests
{
    private const string FileName = "CurrentLanguage";

    /// <summary>Resources with both language tables and, unless null, the start-up language file; counts reads of that file.</summary>
    private sealed class LanguageFiles : IResourceProvider
    {
        private readonly DictionaryProvider mFiles = new();
        private readonly string mLanguageFile;

        public LanguageFiles(string? pLanguageText, string pFileName = FileName)
        {
            // The file is looked up under the streaming folder, so the full name has to be built
            // the same way here for the counter to match.
            mLanguageFile = ResourceStore.StreamingFolder + pFileName;
            mFiles.Add("Localization/English.txt", "UI_OK=OK\n");
            // These are Cyrillic letters that only look like the English text, so a translation
            // equal to the Latin "OK" shows that English is in use.
            mFiles.Add("Localization/Russian.txt", "UI_OK=ОК\n");
            // Null stands for a missing file, while an empty string gives a file with nothing in
            // it.
            if (pLanguageText is not null) mFiles.Add(mLanguageFile, pLanguageText);
        }

        public int LanguageFileReads { get; private set; }
        public IReadOnlyCollection<string> Names => mFiles.Names;

        public bool Contains(string pName)
        {
            // Asking whether the file exists counts as a read too, so a count of 0 means that it
            // was not even looked for.
            if (pName == mLanguageFile) LanguageFileReads++;
            return mFiles.Contains(pName);
        }

        public byte[]? Load(string pName)
        {
            if (pName == mLanguageFile) LanguageFileReads++;
            return mFiles.Load(pName);
        }
    }

    private static (TestHost Host, LanguageFiles Files) NewHost(string? pLanguageText, string pFileName = FileName)
    {
        var aHost = new TestHost();
        var aFiles = new LanguageFiles(pLanguageText, pFileName);
        aHost.Runtime.Resources.Add(aFiles);
        return (aHost, aFiles);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData(" RU ")]
    [InlineData("Russian")] // a language name is taken as well as a code
    public void The_preference_wins_and_the_file_is_not_read(string pPreference)
    {
        // The file names English and the preference Russian, so the result shows which of them was
        // used.
        var (aHost, aFiles) = NewHost("en-GB");
        using var _ = aHost;
        // The preference must be stored before the spawn, because the language is chosen while the
        // component is made.
        aHost.Runtime.Preferences.SetString(LocalizationSettings.LanguageCodePref, pPreference);

        aHost.Spawn<LocalizationSettings>("Language");

        Assert.Equal("Russian", aHost.Runtime.Localization.CurrentLanguage);
        // Two more frames would expose a read put off until after the spawn.
        aHost.Step(2);
        Assert.Equal(0, aFiles.LanguageFileReads);
        Assert.Equal(0, aHost.Console.WarningCount + aHost.Console.ErrorCount);
    }

    [Theory]
    [InlineData("ru-RU", "ru", "Russian")]
    [InlineData("RU", "RU", "Russian")]
    [InlineData("  ru\r\n", "ru", "Russian")]
    [InlineData("en", "en", "English")]
    [InlineData("\uFEFFru", "ru", "Russian")] // a byte-order mark before the code
    [InlineData("\uFEFF \t ru-RU\r\n", "ru", "Russian")] // the mark, then white space
    [InlineData("Russian\n", "Ru", "Russian")] // a language name: its first two letters are its code
    public void The_file_gives_its_first_two_characters_as_the_language_code(string pText, string pCode, string pLanguage)
    {
        var (aHost, aFiles) = NewHost(pText);
        using var _ = aHost;

        var aSettings = aHost.Spawn<LocalizationSettings>("Language");

        // Set as the component is made, so whatever starts with the scene sees the language.
        Assert.Equal(pLanguage, aHost.Runtime.Localization.CurrentLanguage);
        // The code keeps the case of the file ("RU", "Ru"), although the language is found
        // regardless of case.
        Assert.Equal(pCode, aSettings.mLanguageCode);
        // The exact number is left open, since an existence check and a load each add one.
        Assert.True(aFiles.LanguageFileReads > 0);
        Assert.Equal(0, aHost.Console.WarningCount + aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_locale_without_texts_gives_its_code_and_keeps_the_language_with_a_warning()
    {
        var (aHost, _) = NewHost("fr-FR");
        using var _h = aHost;

        var aSettings = aHost.Spawn<LocalizationSettings>("Language");

        // The code is kept even though no language belongs to it; only the switch of language is
        // left out.
        Assert.Equal("fr", aSettings.mLanguageCode);
        Assert.Equal("English", aHost.Runtime.Localization.CurrentLanguage);
        Assert.Equal("OK", aHost.Runtime.Localization.Translate("UI_OK"));
        Assert.Equal(0, aHost.Console.ErrorCount);
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Warning && l.Text.Contains("\"fr\""));
    }

    /// <summary>
    /// White space is trimmed before the length is judged, so " \n" is as empty as "", and "r" is
    /// one character short.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("r")]
    [InlineData(" \n")]
    public void A_missing_or_too_short_file_leaves_the_language_unset_and_only_warns(string? pText)
    {
        var (aHost, _) = NewHost(pText);
        using var _h = aHost;

        var aSettings = aHost.Spawn<LocalizationSettings>("Language");
        aHost.Step(2);

        // Unlike an unknown code, a text too short to hold a code leaves this null.
        Assert.Null(aSettings.mLanguageCode);
        Assert.Equal("English", aHost.Runtime.Localization.CurrentLanguage);
        Assert.Equal("OK", aHost.Runtime.Localization.Translate("UI_OK"));
        Assert.Equal(0, aHost.Console.ErrorCount);
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Warning && l.Text.Contains(nameof(LocalizationSettings)));
    }

    [Fact]
    public void The_file_named_in_the_scene_is_the_one_read()
    {
        // Only Language.txt exists here, so reading the default name would find nothing and leave
        // English in place.
        var (aHost, aFiles) = NewHost("ru", "Language.txt");
        using var _ = aHost;

        aHost.Spawn<LocalizationSettings>("Language", s => s.SettingFileName = "Language.txt");

        Assert.Equal("Russian", aHost.Runtime.Localization.CurrentLanguage);
        Assert.True(aFiles.LanguageFileReads > 0);
    }

    [Fact]
    public void The_shipped_file_and_every_known_code_lead_to_a_language_table_of_the_game()
    {
        var aStore = GameResources.CreateStore();
        var aShipped = aStore.LoadStreamingText(FileName);
        Assert.NotNull(aShipped);
        // The shipped text must hold at least two characters after trimming, or the range itself
        // throws. Those two must be a key of the table as they stand.
        Assert.True(LocalizationSettings.LanguageNames.ContainsKey(aShipped.Trim()[..2]));
        // Each language a code can lead to needs a table in the shipped resources; the name passed
        // as the message tells which one is missing.
        foreach (var aLanguage in LocalizationSettings.LanguageNames.Values)
            Assert.True(aStore.Exists(Engine.Localisation.Localization.TableFolder + aLanguage), aLanguage);
    }

    [Fact]
    public void The_first_scene_sets_the_start_up_language()
    {
        using var aHost = FlowKit.NewHost();
        // Russian is not the language a host starts with, so finding it later shows that the scene
        // applied the preference. It is stored before the scene loads.
        aHost.Runtime.Preferences.SetString(LocalizationSettings.LanguageCodePref, "ru");

        aHost.LoadLogo();
        aHost.Step();

        Assert.Equal("Russian", aHost.Runtime.Localization.CurrentLanguage);
    }
}
