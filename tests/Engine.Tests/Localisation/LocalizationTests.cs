/*
 * Checks Localization, which finds terms in one text table per language, and
 * LocalizationTable.Parse, which reads such a table. Make registers two small tables with an
 * in-memory provider and builds the Localization on a ResourceStore; tests then switch language,
 * look terms up and count what reached the console. A missing term is a warning, while a missing
 * table or a refused name is an error, so the two counts tell the cases apart. The last test runs
 * the same code on the tables embedded in the Game assembly.
 */
using System.Reflection;
using Engine.Diagnostics;
using Engine.Localisation;
using Engine.Resources;
using Xunit;

namespace Engine.Tests.Localisation;

public sealed class LocalizationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the counts start from zero
    /// and the exact totals below hold.
    /// </summary>
    private readonly DiagnosticConsole mConsole = new();
    private readonly DictionaryProvider mProvider = new();

    private Localization Make()
    {
        // After C# has read the literal, the table holds a backslash and n, a double backslash,
        // and \q. They become a line break, one backslash and an unchanged \q, and the spaces
        // around the term and its text are trimmed.
        mProvider.Add("Localization/English.txt", "# test table\nUI_OK=OK\nUI_Hello = Hello,\\nplayer \\\\ \\q \n\nUI_Blank=\n");
        // This table uses \r\n line ends and lacks UI_Hello. Its UI_OK is in Cyrillic letters, so
        // it differs from the English OK although they look the same; typed in Latin letters it
        // would break the tests that compare them.
        mProvider.Add("Localization/Russian.txt", "UI_OK=ОК\r\nUI_Only_Russian=Только\r\n");
        return new Localization(new ResourceStore(mConsole).Add(mProvider), mConsole);
    }

    [Fact]
    public void Terms_translate_in_the_current_language_and_follow_a_change()
    {
        var aLocalization = Make();
        Assert.Equal("English", aLocalization.CurrentLanguage);
        Assert.Equal("OK", aLocalization.Translate("UI_OK"));
        Assert.True(aLocalization.TryTranslate("UI_Hello", out var aHello));
        Assert.Equal("Hello,\nplayer \\ \\q", aHello);
        Assert.True(aLocalization.TryTranslate("UI_Blank", out var aBlank));
        Assert.Equal("", aBlank);

        aLocalization.SetLanguage("Russian");
        Assert.Equal("Russian", aLocalization.CurrentLanguage);
        Assert.Equal("ОК", aLocalization.Translate("UI_OK"));
        Assert.Equal("Только", aLocalization.Translate("UI_Only_Russian"));
        Assert.Equal(0, mConsole.ErrorCount);
    }

    [Fact]
    public void A_missing_term_is_missing_with_no_fallback_and_is_logged_once_per_language()
    {
        var aLocalization = Make();
        aLocalization.SetLanguage("Russian");

        Assert.False(aLocalization.TryTranslate("UI_Hello", out var aText));
        Assert.Null(aText);
        Assert.Null(aLocalization.Translate("UI_Hello"));
        Assert.Null(aLocalization.Translate("UI_Hello"));
        Assert.Null(aLocalization.Translate("UI_Nowhere"));
        // UI_Hello was asked for three times, through both methods, and gives one warning;
        // UI_Nowhere gives the other.
        Assert.Equal(2, mConsole.WarningCount);
        Assert.Contains(mConsole.Lines, l => l.Text.Contains("\"UI_Hello\"") && l.Text.Contains("Russian"));

        aLocalization.SetLanguage("English");
        Assert.Null(aLocalization.Translate("UI_Only_Russian"));
        Assert.Null(aLocalization.Translate("UI_Nowhere"));
        // What has been logged is remembered per language, so UI_Nowhere is warned about again in
        // English: 2 + 2 = 4.
        Assert.Equal(4, mConsole.WarningCount);
    }

    [Theory]
    [InlineData("English", "UI_OK", "OK", false)]
    [InlineData("English", "UI_Blank", "UI_Blank", true)]    // an empty text: the term, never a blank label
    [InlineData("English", "UI_Nowhere", "UI_Nowhere", true)] // missing: the term itself
    [InlineData("Russian", "UI_Hello", "UI_Hello", true)]     // no fallback to English
    [InlineData("Klingon", "UI_OK", "UI_OK", false)]          // no table: the term; the table's error says it once
    [InlineData("English", "", "", false)]                    // no term: nothing to show
    public void A_shown_text_is_the_translation_or_else_the_term_itself_and_each_lack_is_logged_once(string pLanguage, string pTerm, string pShown, bool pWarned)
    {
        var aLocalization = Make();
        aLocalization.SetLanguage(pLanguage);

        Assert.Equal(pShown, aLocalization.Text(pTerm));
        // The repeated call gives a second warning the chance to appear, which the count below
        // would catch.
        Assert.Equal(pShown, aLocalization.Text(pTerm));

        Assert.Equal(pWarned ? 1 : 0, mConsole.WarningCount);
        if (pWarned) Assert.Contains(mConsole.Lines, l => l.Text.Contains($"\"{pTerm}\"") && l.Text.Contains(pLanguage));
        // Klingon is a well-formed name, so the switch succeeds and the missing table is logged as
        // one error in place of a warning for each term.
        Assert.Equal(pLanguage == "Klingon" ? 1 : 0, mConsole.ErrorCount);
        Assert.Equal(string.Empty, aLocalization.Text(null));
    }

    [Fact]
    public void A_term_is_looked_up_in_a_named_table_whatever_the_current_language_without_a_warning_for_a_lack()
    {
        var aLocalization = Make();
        aLocalization.SetLanguage("Russian");

        Assert.True(aLocalization.HasTerm("English", "UI_Hello"));
        Assert.True(aLocalization.HasTerm("English", "UI_Blank"));
        Assert.False(aLocalization.HasTerm("English", "UI_Only_Russian"));
        Assert.True(aLocalization.HasTerm("Russian", "UI_Only_Russian"));
        Assert.False(aLocalization.HasTerm("Klingon", "UI_OK"));
        // A name that is not a language gives false like an unknown one, so no path can be reached
        // through this argument.
        Assert.False(aLocalization.HasTerm("../English", "UI_OK"));
        Assert.Equal("Russian", aLocalization.CurrentLanguage);
        // Three lookups above found nothing, one of them in an existing table, and none may count
        // as a missing translation.
        Assert.Equal(0, mConsole.WarningCount);
    }

    [Fact]
    public void A_language_without_a_table_logs_an_error_once_and_translates_nothing()
    {
        var aLocalization = Make();
        aLocalization.SetLanguage("Klingon");

        Assert.Equal("Klingon", aLocalization.CurrentLanguage);
        Assert.Null(aLocalization.Translate("UI_OK"));
        Assert.False(aLocalization.TryTranslate("UI_OK", out _));
        // Two lookups share one error, so the failed load is remembered and not reported again.
        Assert.Equal(1, mConsole.ErrorCount);
        Assert.Contains("Klingon", mConsole.Lines.Single(l => l.Channel == ConsoleChannel.Error).Text);

        aLocalization.SetLanguage("English");
        Assert.Equal("OK", aLocalization.Translate("UI_OK"));
    }

    [Theory]
    [InlineData("../Secrets")]
    [InlineData("English/..")]
    [InlineData("")]
    [InlineData("Eng lish")]
    public void A_name_that_is_not_a_language_is_refused_and_the_language_stays(string pName)
    {
        var aLocalization = Make();
        var aChanges = 0;
        // Counts the event to show that a refused name has no effect beyond its error. A valid
        // name without a table, such as Klingon, is accepted instead.
        aLocalization.LanguageChanged += _ => aChanges++;

        aLocalization.SetLanguage(pName);

        Assert.Equal("English", aLocalization.CurrentLanguage);
        Assert.Equal(0, aChanges);
        Assert.Equal(1, mConsole.ErrorCount);
    }

    [Fact]
    public void LanguageChanged_fires_once_per_real_change_after_the_switch_even_if_a_handler_throws()
    {
        var aLocalization = Make();
        var aSeen = new List<string>();
        // Subscribed first on purpose: a plain event call would stop at this exception and the
        // handler below would not run.
        aLocalization.LanguageChanged += _ => throw new InvalidOperationException("handler bug");
        // Translating inside the handler proves that the new language is in force before the event
        // is raised.
        aLocalization.LanguageChanged += pName => aSeen.Add($"{pName}:{aLocalization.Translate("UI_OK")}");

        aLocalization.SetLanguage("Russian");
        aLocalization.SetLanguage("Russian");
        aLocalization.SetLanguage("English");

        Assert.Equal(["Russian:ОК", "English:OK"], aSeen);
        // The repeated switch to Russian is no change, so the throwing handler ran twice and each
        // exception was logged.
        Assert.Equal(2, mConsole.ErrorCount);
    }

    [Fact]
    public void Tables_load_only_when_their_language_is_first_used()
    {
        var aLocalization = Make();
        // Replaces the table after the Localization has been built, which shows that building it
        // does not read the table.
        mProvider.Add("Localization/English.txt", "UI_OK=Changed before first use");
        Assert.Equal("Changed before first use", aLocalization.Translate("UI_OK"));

        // English has been read by now and the parsed table is kept, so this replacement is not
        // seen.
        mProvider.Add("Localization/English.txt", "UI_OK=Too late");
        Assert.Equal("Changed before first use", aLocalization.Translate("UI_OK"));
    }

    [Fact]
    public void Bad_lines_and_repeated_terms_are_warned_about_with_their_line_numbers()
    {
        var aTable = LocalizationTable.Parse("UI_A=1\nno equals sign\n=no term\nUI_A=2\n  # indented comment\n", "Test.txt", mConsole);

        Assert.Equal(new Dictionary<string, string> { ["UI_A"] = "2" }, aTable);
        Assert.Equal(3, mConsole.WarningCount);
        Assert.Contains(mConsole.Lines, l => l.Text.Contains("Test.txt line 2"));
        Assert.Contains(mConsole.Lines, l => l.Text.Contains("Test.txt line 3"));
        Assert.Contains(mConsole.Lines, l => l.Text.Contains("Test.txt line 4"));
    }

    [Fact]
    public void The_game_tables_translate_in_english_and_russian_and_share_one_set_of_terms()
    {
        // Loads the assembly by name, so Game has to be available to the test run.
        var aResources = new ResourceStore(mConsole).Add(new EmbeddedResourceProvider(Assembly.Load("Game")));
        var aLocalization = new Localization(aResources, mConsole);

        Assert.Equal("Loading...", aLocalization.Translate("UI_Loading"));
        Assert.Equal("OK", aLocalization.Translate("UI_OK"));
        aLocalization.SetLanguage("Russian");
        Assert.Equal("Загрузка...", aLocalization.Translate("UI_Loading"));

        var aEnglish = LocalizationTable.Parse(aResources.LoadText("Localization/English")!, "English", mConsole);
        var aRussian = LocalizationTable.Parse(aResources.LoadText("Localization/Russian")!, "Russian", mConsole);
        // Both key lists are sorted, so the order of lines in the tables does not matter but a
        // term present in just one of them fails the test.
        Assert.Equal(aEnglish.Keys.Order(StringComparer.Ordinal), aRussian.Keys.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(aEnglish.Values.Concat(aRussian.Values), string.IsNullOrWhiteSpace);
        Assert.Equal(0, mConsole.ErrorCount);
        // Localization and both Parse calls log to this console, so a bad or repeated line in
        // either game table fails here.
        Assert.Equal(0, mConsole.WarningCount);
    }
}
