/*
 * Checks what registering the advance table does to text layout, using a TestHost instead of a
 * browser. One test starts from the game's embedded resources and compares widths with sums taken
 * straight from the JSON file; the others feed GameFont.Register small tables through a
 * DictionaryProvider. In each test the resources are added before registration, which reads the
 * table from them. Outcomes are judged by the measures of a layout or font and by the lines logged
 * on the host's console.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Content;

/// <summary>
/// The game font's advance table registered at start: texts lay out headless with the advances the font has in the
/// browser, and a missing or broken table is logged and leaves the default metrics.
/// </summary>
public sealed class GameFontTests
{
    /// <summary>
    /// Reads the file on its own, without GameFont, so that the expected widths do not depend on
    /// the code being tested. Keys are cut to their first character, which suits a table of single
    /// characters.
    /// </summary>
    private static Dictionary<char, double> TableAdvances()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            var aPath = Path.Combine(aDir.FullName, "src", "Game", "resources", "Fonts", "Quillrune.json");
            if (!File.Exists(aPath)) continue;
            using var aDocument = JsonDocument.Parse(File.ReadAllBytes(aPath));
            return aDocument.RootElement.GetProperty("advances").EnumerateObject().ToDictionary(p => p.Name[0], p => p.Value.GetDouble());
        }
        throw new InvalidOperationException("Fonts/Quillrune.json was not found above the test's folder.");
    }

    private static List<string> Lines(TestHost pHost, ConsoleChannel pChannel) =>
        pHost.Console.Lines.Where(l => l.Channel == pChannel).Select(l => l.Text).ToList();

    [Theory]
    [InlineData("Default", "Play", 40f)]
    [InlineData("Default", "Играть", 40f)]
    [InlineData("Default", "Ёлка — 100% «№7»", 24f)]
    [InlineData("Quillrune", "Options", 32f)]
    [InlineData("Quillrune", "Настройки звука", 18f)]
    public void Texts_lay_out_with_the_tables_advances_after_the_game_starts(string pFont, string pText, float pSize)
    {
        var aTable = TableAdvances();
        using var aHost = new TestHost();
        // Must come before RegisterAll, or there would be no table to find when the font is
        // registered.
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        GameScenes.RegisterAll(aHost.Runtime);

        var aLayout = new TextLayout(aHost.Runtime.Drawing.Fonts) { Text = pText, FontName = pFont, FontSize = pSize };
        // The width is the plain sum of advances times the size, with no kerning: four characters
        // of 0.6 at size 40 would make 96. A character missing from the table throws here.
        var aExpected = pSize * pText.Sum(c => aTable[c]);
        Assert.Equal(aExpected, aLayout.LocalBounds.Width, 2);
        // The height of one line is 1.2 times the size, so 48 at size 40.
        Assert.Equal(pSize * 1.2f, aLayout.LocalBounds.Height, 3);
        Assert.Empty(Lines(aHost, ConsoleChannel.Error));
    }

    /// <summary>
    /// A null text stands for a file that is not there at all; the others exist but are cut short,
    /// lack the advances or have none.
    /// </summary>
    public static TheoryData<string, string?> BrokenTables => new()
    {
        { "missing", null },
        { "not JSON", "{\"advances\": {\"A\": 0.6" },
        { "no table", "{\"lineHeight\": 1.2}" },
        { "empty table", "{\"lineHeight\": 1.2, \"advances\": {}}" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_missing_or_broken_table_is_logged_and_texts_keep_the_default_metrics(string pCase, string? pText)
    {
        using var aHost = new TestHost();
        var aFiles = new DictionaryProvider();
        if (pText is not null) aFiles.Add(GameFont.MetricsPath, pText);
        aHost.Runtime.Resources.Add(aFiles);

        // Register returns the number of advances it took over; a bad table gives 0 rather than an
        // exception.
        Assert.Equal(0, GameFont.Register(aHost.Runtime));

        var aFonts = aHost.Runtime.Drawing.Fonts;
        // Neither name may be left registered, since a half-registered font would hide the default
        // metrics.
        Assert.False(aFonts.Contains("Default"), pCase);
        Assert.False(aFonts.Contains(GameFont.Family), pCase);
        var aLayout = new TextLayout(aFonts) { Text = "Wi", FontSize = 10f };
        Assert.Equal(10f, aLayout.LocalBounds.Width, 3); // the library's default: half the size per character
        var aError = Assert.Single(Lines(aHost, ConsoleChannel.Error));
        Assert.StartsWith("GameFont: \"Fonts/Quillrune.json\"", aError);
    }

    [Fact]
    public void Entries_that_are_not_one_character_with_an_advance_are_left_out_and_the_rest_kept()
    {
        using var aHost = new TestHost();
        var aFiles = new DictionaryProvider();
        aFiles.Add(GameFont.MetricsPath, "{\"lineHeight\": 1.25, \"defaultAdvance\": 0.55, \"advances\": {\"A\": 0.6, \"AB\": 0.7, \"B\": \"wide\", \"C\": -1, \"Ж\": 0.8}}");
        aHost.Runtime.Resources.Add(aFiles);

        // Only "A" and "Ж" count: "AB" has two characters, "B" has text for a number and "C" is
        // negative.
        Assert.Equal(2, GameFont.Register(aHost.Runtime));

        var aMetrics = aHost.Runtime.Drawing.Fonts.Get("Default");
        // "B" and "C" fall back to the table's own default of 0.55, not to the library's half
        // size.
        Assert.Equal((0.6f, 0.8f, 0.55f, 0.55f, 1.25f), (aMetrics.GetAdvance('A'), aMetrics.GetAdvance('Ж'), aMetrics.GetAdvance('B'), aMetrics.GetAdvance('C'), aMetrics.LineHeight));
        // One warning for each entry left out; a bad entry is not an error, as the rest of the
        // table still works.
        Assert.Equal(3, Lines(aHost, ConsoleChannel.Warning).Count(l => l.StartsWith("GameFont: the entry", StringComparison.Ordinal)));
        Assert.Empty(Lines(aHost, ConsoleChannel.Error));
    }
}
