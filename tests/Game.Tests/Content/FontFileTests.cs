/*
 * Checks the committed font and its JSON advance table against the file format, the texts the game
 * ships, each other and the generator. Both files are read from the source tree, which
 * ResourcesFolder finds from the test's own folder, and TrueTypeReader takes the font apart. Font
 * measures are whole units, 1000 to the em, while the table holds fractions of the font size, so
 * comparisons divide by 1000. The last test ties the copies together: generator output, files on
 * disk and resources embedded in the game must be equal.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Engine.Resources;
using FontGen;
using Game.Framework;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.Content;

/// <summary>
/// The game's font file and its advance table: a valid TrueType file with the tables a browser's font checker asks
/// for, an outline for every character the shipped texts use, advances equal to the table's, and the generator
/// drawing the committed files again byte for byte.
/// </summary>
public sealed class FontFileTests
{
    private static readonly string[] sRequiredTables = ["OS/2", "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp", "name", "post"];

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Game.slnx, so it works at any
    /// build depth; past the drive's root it throws instead of returning a wrong path.
    /// </summary>
    private static string ResourcesFolder()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return Path.Combine(aDir.FullName, "src", "Game", "resources");
        }
        throw new InvalidOperationException("The repository root (Game.slnx) was not found above the test's folder.");
    }

    private static byte[] FontBytes() => File.ReadAllBytes(Path.Combine(ResourcesFolder(), "Fonts", "Quillrune.ttf"));

    /// <summary>The characters the shipped font draws (its character map), for checks of the texts it shows.</summary>
    internal static IReadOnlySet<int> MappedCharacters() => TrueTypeReader.Parse(FontBytes()).GlyphOfCharacter.Keys.ToHashSet();

    private static byte[] TableBytes() => File.ReadAllBytes(Path.Combine(ResourcesFolder(), "Fonts", "Quillrune.json"));

    private static (double LineHeight, double Default, Dictionary<int, double> Advances) AdvanceTable()
    {
        using var aDocument = JsonDocument.Parse(TableBytes());
        var aRoot = aDocument.RootElement;
        // Keys become code points, as in the font's character map, so "A" is stored under 65. The
        // dictionary is filled before the document is disposed, and two keys with the same first
        // character would throw.
        var aAdvances = aRoot.GetProperty("advances").EnumerateObject().ToDictionary(p => char.ConvertToUtf32(p.Name, 0), p => p.Value.GetDouble());
        return (aRoot.GetProperty("lineHeight").GetDouble(), aRoot.GetProperty("defaultAdvance").GetDouble(), aAdvances);
    }

    [Fact]
    public void The_file_has_the_tables_a_browser_asks_for_with_sound_checksums()
    {
        var aBytes = FontBytes();
        var aFont = TrueTypeReader.Parse(aBytes);

        Assert.Equal(0x00010000u, aFont.SfntVersion);
        // Both sides are sorted and compared whole, so a table too many fails just like a missing
        // one.
        Assert.Equal(sRequiredTables.Order(StringComparer.Ordinal), aFont.Tables.Keys.Order(StringComparer.Ordinal));
        foreach (var (aTag, (aOffset, aLength, aChecksum)) in aFont.Tables)
        {
            Assert.True(aOffset % 4 == 0, $"{aTag} starts at {aOffset}, not on a 4-byte boundary");
            // Works on a copy: clearing the head's field in aBytes itself would lose the
            // adjustment read further down.
            var aData = aBytes.AsSpan(aOffset, aLength).ToArray();
            if (aTag == "head") aData.AsSpan(8, 4).Clear(); // the head's checksum is taken with its adjustment zero
            Assert.True(TrueTypeReader.Checksum(aData) == aChecksum, $"{aTag}: wrong checksum");
        }
        // The whole file sums to 0xB1B0AFBA once the head's adjustment is in.
        var aHead = aFont.Tables["head"].Offset;
        var aAdjustment = BinaryPrimitives.ReadUInt32BigEndian(aBytes.AsSpan(aHead + 8));
        var aZeroed = (byte[])aBytes.Clone();
        aZeroed.AsSpan(aHead + 8, 4).Clear();
        // Checksums are 32-bit sums that wrap round, so the addition must be allowed to overflow.
        // If the zeroed file summed to 0xC0000000, the adjustment would have to be 0xF1B0AFBA.
        Assert.Equal(0xB1B0AFBAu, unchecked(TrueTypeReader.Checksum(aZeroed) + aAdjustment));

        Assert.Equal(1000, aFont.UnitsPerEm);
        // With a full metric entry per glyph, no glyph at the end borrows the last advance.
        Assert.Equal(aFont.GlyphCount, aFont.HorizontalMetricsCount);
        // One glyph per mapped character and the missing-character box first.
        Assert.Equal(aFont.GlyphOfCharacter.Count + 1, aFont.GlyphCount);
        // Together with the count above, this rules out two characters sharing a glyph: 100
        // characters need 101 glyphs, 100 of them in use by the map.
        Assert.Equal(aFont.GlyphCount - 1, aFont.GlyphOfCharacter.Values.Distinct().Count());
        // Name 1 is the family and name 2 the style; the family must also equal the name the game
        // asks for.
        Assert.Equal("Quillrune", aFont.Names[1]);
        Assert.Equal("Regular", aFont.Names[2]);
        Assert.Equal(GameFont.Family, aFont.Names[1]);
    }

    [Fact]
    public void Every_glyph_decodes_inside_the_font_box_and_every_visible_character_has_an_outline()
    {
        var aFont = TrueTypeReader.Parse(FontBytes());
        var aBox = aFont.FontBox;
        var aOutlined = 0;
        for (var g = 0; g < aFont.GlyphCount; g++)
        {
            var (aXMin, aYMin, aXMax, aYMax, aContours) = aFont.Glyph(g);
            if (aContours.Count == 0) continue;
            aOutlined++;
            var aPoints = aContours.SelectMany(c => c).ToList();
            Assert.All(aContours, c => Assert.True(c.Length >= 3, $"glyph {g}: a contour of {c.Length} points"));
            // The box stored with the glyph must be the exact extent of its points, not merely
            // large enough to hold them.
            Assert.Equal((aPoints.Min(p => p.X), aPoints.Min(p => p.Y), aPoints.Max(p => p.X), aPoints.Max(p => p.Y)), (aXMin, aYMin, aXMax, aYMax));
            Assert.True(aXMin >= aBox.XMin && aYMin >= aBox.YMin && aXMax <= aBox.XMax && aYMax <= aBox.YMax, $"glyph {g} lies outside the font's box");
            Assert.Equal(aXMin, aFont.LeftBearings[g]);
            // An outline may reach past its advance by up to 40 units, 4% of the font size, before
            // it counts as running into the next character.
            Assert.True(aXMax <= aFont.Advances[g] + 40, $"glyph {g} reaches {aXMax}, far past its advance {aFont.Advances[g]}");
        }
        foreach (var (aCode, aGlyph) in aFont.GlyphOfCharacter)
        {
            var aBlank = aCode is ' ' or '\u00A0';
            // Comparing the two answers checks both directions: the two spaces must be empty, and
            // any other mapped character must not be.
            Assert.True(aBlank == (aFont.Glyph(aGlyph).Contours.Count == 0), $"U+{aCode:X4}: {(aBlank ? "a space with an outline" : "no outline")}");
        }
        Assert.Equal(aFont.GlyphCount - 2, aOutlined); // all but the two spaces, the missing box included
        // The vertical measures: typographic and horizontal-header lines agree, and give the table's line height.
        Assert.Equal(aFont.Typo, aFont.Hhea);
        // The descender is negative below the baseline, so subtracting it adds its depth: 900,
        // -250 and a gap of 50 would give 1200 units, or 1.2.
        Assert.Equal(AdvanceTable().LineHeight, (aFont.Typo.Ascender - aFont.Typo.Descender + aFont.Typo.LineGap) / 1000.0, 6);
    }

    public static TheoryData<string, string> RequiredCharacters => new()
    {
        { "Latin capitals", "ABCDEFGHIJKLMNOPQRSTUVWXYZ" },
        { "Latin small letters", "abcdefghijklmnopqrstuvwxyz" },
        { "digits", "0123456789" },
        { "Cyrillic capitals", "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ" },
        { "Cyrillic small letters", "абвгдеёжзийклмнопрстуфхцчшщъыьэюя" },
        { "ASCII signs", " !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~" },
        { "typographic signs", "«»–—…‘’“”•№°×\u00A0" },
    };

    /// <summary>
    /// A fixed minimum that does not depend on which characters the current texts happen to use.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequiredCharacters))]
    public void The_font_maps_every_required_character(string pSet, string pCharacters)
    {
        var aFont = TrueTypeReader.Parse(FontBytes());
        var aMissing = pCharacters.Where(c => !aFont.GlyphOfCharacter.ContainsKey(c)).ToList();
        Assert.True(aMissing.Count == 0, $"{pSet}: no glyph for {string.Join(" ", aMissing.Select(c => $"'{c}' (U+{(int)c:X4})"))}");
    }

    [Fact]
    public void The_font_maps_every_character_of_the_shipped_texts()
    {
        var aFont = TrueTypeReader.Parse(FontBytes());
        var aFolder = ResourcesFolder();
        // The Fonts folder is left out because the advance table there lists the font's own
        // characters. JSON files are read as plain text, so their keys and punctuation count as
        // used characters too.
        var aTexts = Directory.EnumerateFiles(aFolder, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".txt", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal))
            .Where(f => !f.StartsWith(Path.Combine(aFolder, "Fonts"), StringComparison.Ordinal))
            .ToList();
        // Guards against an empty search: with no files found, nothing would be missing and the
        // test would pass without checking anything.
        Assert.Contains(aTexts, f => f.EndsWith(Path.Combine("Localization", "Russian.txt"), StringComparison.Ordinal));
        // The language names come from code, not from a resource file, so they are added here.
        // Line breaks, tabs and the byte order mark are never drawn and need no glyph.
        var aUsed = aTexts.SelectMany(File.ReadAllText).Concat(OptionsPanel.LanguageEntries.SelectMany(e => e))
            .Where(c => !char.IsControl(c) && c != '\uFEFF').ToHashSet();
        var aMissing = aUsed.Where(c => !aFont.GlyphOfCharacter.ContainsKey(c)).Order().ToList();
        Assert.True(aMissing.Count == 0, $"no glyph for {string.Join(" ", aMissing.Select(c => $"'{c}' (U+{(int)c:X4})"))}");
    }

    [Fact]
    public void The_advance_table_holds_the_fonts_own_advances_for_exactly_its_characters()
    {
        var aFont = TrueTypeReader.Parse(FontBytes());
        var (_, aDefault, aAdvances) = AdvanceTable();
        // Equal key sets also make the lookups in the loop below succeed for each character.
        Assert.Equal(aFont.GlyphOfCharacter.Keys.Order(), aAdvances.Keys.Order());
        foreach (var (aCode, aGlyph) in aFont.GlyphOfCharacter)
            Assert.True(Math.Abs(aFont.Advances[aGlyph] / 1000.0 - aAdvances[aCode]) < 1e-9, $"U+{aCode:X4}: the font has {aFont.Advances[aGlyph]}, the table {aAdvances[aCode]}");
        // The default advance must lie between the narrowest and the widest character, so unknown
        // characters take a plausible width.
        Assert.InRange(aDefault, aAdvances.Values.Min(), aAdvances.Values.Max());
        // Counting numbers keep their width: the digits share one advance.
        Assert.Single("0123456789".Select(c => aAdvances[c]).Distinct());
    }

    [Fact]
    public void The_generator_draws_the_shipped_files_again_byte_for_byte_and_the_game_carries_them()
    {
        // Draws both files in memory without writing to disk. The comparison is exact, so a change
        // to the generator needs its new output committed along with it.
        var (aFont, aTable) = FontBuild.Build();
        Assert.True(aFont.AsSpan().SequenceEqual(FontBytes()), "Fonts/Quillrune.ttf is not what tools/FontGen draws: run it again");
        Assert.True(aTable.AsSpan().SequenceEqual(TableBytes()), "Fonts/Quillrune.json is not what tools/FontGen writes: run it again");
        // The browser decodes the font from the game's resources, where the table is read too.
        var aResources = new EmbeddedResourceProvider(typeof(GameResources).Assembly);
        // Compares with the copy embedded in the game's assembly, which is the one loaded at run
        // time.
        Assert.Equal(FontBytes(), aResources.Load("Fonts/Quillrune.ttf"));
        Assert.Equal(TableBytes(), aResources.Load(GameFont.MetricsPath));
    }
}
