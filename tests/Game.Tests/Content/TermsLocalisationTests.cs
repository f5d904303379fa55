/*
 * Checks the English and Russian term tables against each other and against the terms TermScan
 * collects from code, data files, achievements and built scenes. Gather merges those sources into
 * one dictionary, held by a lazy field that the coverage test reads, while the other table tests
 * work from the tables alone. The table tests put their faults in a list and assert at the end, so
 * one run reports them together. MarkupFault judges a single text: a theory pins its verdicts on
 * small strings, and the last test applies it to both tables.
 */
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// The two term tables against everything the game names: each term the code, the scenes and the data files use has a
/// text in English and in Russian; the two texts of a term take the same values; braces and colour/size tags are
/// well formed; the Russian text is a translation; the font draws every character. Terms that nothing names are
/// listed in the output (they are not a fault).
/// </summary>
public sealed partial class TermsLocalisationTests(ITestOutputHelper pOutput)
{
    /// <summary>Terms whose Russian text is rightly the English one: a name placeholder, the title, a dash.</summary>
    private static readonly HashSet<string> SameInBoth = ["CS_SpeakerPlayer", "CR_Title", "Repair_NA"];

    /// <summary>
    /// Gathering builds scenes, so it waits for the first use of Value and runs once. A failed
    /// assertion inside Gather is kept too and thrown again on later use.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> sUsed = new(Gather);

    /// <summary>
    /// Group 1 is the index alone; alignment and format are matched but not captured, so {0,5:N0}
    /// gives "0". A non-numeric name does not match.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:,-?\d+)?(?::[^{}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// MarkupFault removes these before it looks at tags, because their angle brackets would
    /// otherwise count as stray.
    /// </summary>
    [GeneratedRegex(@"<</?PLAYERNAME>>|</?PLAYERNAME>")]
    private static partial Regex NamePlaceholder();

    /// <summary>
    /// Group 1 is the slash of a closing tag, group 2 the name, and group 3 the value with its "="
    /// sign.
    /// </summary>
    [GeneratedRegex(@"<(/?)(color|size)(=[^<>]*)?>")]
    private static partial Regex Tag();

    /// <summary>Every term named anywhere, with where it was first found.</summary>
    private static Dictionary<string, string> Gather()
    {
        var aUsed = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(IEnumerable<(string Term, string Where)> pFound, string pSource)
        {
            var aCount = 0;
            foreach (var (aTerm, aWhere) in pFound)
            {
                // Empty terms are skipped before counting, so a source that gives only empty
                // strings still fails the check below.
                if (string.IsNullOrEmpty(aTerm)) continue;
                aCount++;
                // The first place found is kept, so the order of the Add calls decides which
                // source a fault names.
                aUsed.TryAdd(aTerm, $"{pSource}: {aWhere}");
            }
            // A source that yields nothing means its scan broke, not that the game stopped naming terms.
            Assert.True(aCount > 0, $"no terms found in the {pSource}");
        }
        // The prefix is what stands before the first underscore: "UI_OptLanguage" gives "UI". Keys
        // without an underscore must be dropped first, since IndexOf would return -1 and the slice
        // would throw.
        var aPrefixes = TermScan.Table("English").Keys.Where(static t => t.Contains('_')).Select(static t => t[..t.IndexOf('_')]).ToHashSet(StringComparer.Ordinal);
        Add(TermScan.CodeConstants(), "code constants");
        Add(TermScan.CodeLiterals(aPrefixes), "code tables");
        Add(TermScan.DataFiles(), "data files");
        Add(TermScan.Achievements(), "achievements");
        // Each scene is built in its own rig. Names arrive in ordinal order, so a term shared by
        // scenes is credited to the first of them.
        Add(TermScan.SceneNames().SelectMany(static s => TermScan.SceneTerms(s).Select(t => (t, s))), "scenes");
        return aUsed;
    }

    [Fact]
    public void Every_term_the_game_names_has_a_non_empty_text_in_both_languages_and_unused_terms_are_listed()
    {
        var aUsed = sUsed.Value;
        // Add only asks for one term from each source; this floor on distinct terms also catches a
        // scan that lost a large part of its input.
        Assert.True(aUsed.Count > 300, $"only {aUsed.Count} terms found");
        // Spot checks that each kind of source is read: a constant, a table row, a scene label, a data file, an achievement.
        Assert.Contains("UI_GameNotSaved", aUsed.Keys);
        Assert.Contains("TUT_FlipFlopInfo", aUsed.Keys);
        Assert.Contains("UI_OptLanguage", aUsed.Keys);
        Assert.Contains("Village_D0_L1", aUsed.Keys);
        Assert.Contains("ACH_Victory_Desc", aUsed.Keys);

        var aFaults = new List<string>();
        foreach (var aLanguage in TermScan.Languages)
        {
            var aTable = TermScan.Table(aLanguage);
            foreach (var (aTerm, aWhere) in aUsed.OrderBy(static p => p.Key, StringComparer.Ordinal))
            {
                if (!aTable.TryGetValue(aTerm, out var aText)) aFaults.Add($"{aLanguage} lacks \"{aTerm}\" ({aWhere})");
                else if (aText.Length == 0) aFaults.Add($"{aLanguage} gives \"{aTerm}\" an empty text ({aWhere})");
            }
        }
        var aUnused = TermScan.Table("English").Keys.Where(t => !aUsed.ContainsKey(t)).Order(StringComparer.Ordinal).ToList();
        // Written before the assertion, so the list appears even when the test fails.
        pOutput.WriteLine($"{aUnused.Count} terms of the tables that nothing names: {string.Join(", ", aUnused)}");
        Assert.True(aFaults.Count == 0, string.Join("\n", aFaults));
    }

    /// <summary>
    /// Sorting lets a translation put its values in another order. Repeats are kept, and callers
    /// that don't care about them apply Distinct.
    /// </summary>
    private static List<string> Values(Regex pPattern, string pText, int pGroup = 0) =>
        pPattern.Matches(pText).Select(m => m.Groups[pGroup].Value).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Both_tables_hold_the_same_terms_and_each_term_takes_the_same_values_in_both()
    {
        var aEnglish = TermScan.Table("English");
        var aRussian = TermScan.Table("Russian");
        var aFaults = new List<string>();
        aFaults.AddRange(aEnglish.Keys.Except(aRussian.Keys).Select(static t => $"Russian lacks \"{t}\""));
        aFaults.AddRange(aRussian.Keys.Except(aEnglish.Keys).Select(static t => $"English lacks \"{t}\""));
        foreach (var (aTerm, aText) in aEnglish)
        {
            // A term missing from Russian is already reported by the Except above.
            if (!aRussian.TryGetValue(aTerm, out var aOther)) continue;
            // Only the set of indexes counts, so a translation may repeat or reorder a value: "{0}
            // of {1}" agrees with "{1}: {0}, {0}".
            var (aOurs, aTheirs) = (Values(Placeholder(), aText, 1).Distinct().ToList(), Values(Placeholder(), aOther, 1).Distinct().ToList());
            // The tripled braces print one literal brace around the joined list, so indexes 0 and
            // 1 show as {0}, {1}.
            if (!aOurs.SequenceEqual(aTheirs)) aFaults.Add($"\"{aTerm}\": English takes {{{string.Join("}, {", aOurs)}}}, Russian {{{string.Join("}, {", aTheirs)}}}");
            // Here whole matches are compared with repeats kept, so both texts need the same forms
            // of the name placeholder, equally often.
            if (!Values(NamePlaceholder(), aText).SequenceEqual(Values(NamePlaceholder(), aOther))) aFaults.Add($"\"{aTerm}\": the player's name is put in differently");
        }
        Assert.True(aFaults.Count == 0, string.Join("\n", aFaults));
    }

    /// <summary>What is wrong with the braces and tags of a text; null when nothing is.</summary>
    internal static string? MarkupFault(string pText)
    {
        var aText = NamePlaceholder().Replace(pText, string.Empty);
        // Doubled braces are escapes and go first, then the valid placeholders; a brace that
        // survives is stray. "{{literal}}" leaves "literal", while "Level {0" keeps its brace.
        var aBare = Placeholder().Replace(aText.Replace("{{", string.Empty, StringComparison.Ordinal).Replace("}}", string.Empty, StringComparison.Ordinal), string.Empty);
        if (aBare.Contains('{') || aBare.Contains('}')) return "a brace that is not a value's {n}";
        var aOpen = new Stack<string>();
        var aAt = 0;
        foreach (Match aTag in Tag().Matches(aText))
        {
            // Looks only at the text between the previous tag's end and this one, so an unknown
            // tag such as <b> is caught by its brackets.
            if (aText.AsSpan(aAt, aTag.Index - aAt).IndexOfAny('<', '>') >= 0) return "a < or > that is not a tag";
            aAt = aTag.Index + aTag.Length;
            var aName = aTag.Groups[2].Value;
            if (aTag.Groups[1].Value.Length == 0)
            {
                // The group includes the "=", so a length of 1 means <color=> and 0 means <color>.
                if (aTag.Groups[3].Value.Length <= 1) return $"<{aName}> without a value";
                // A closing tag must match the innermost open one. In
                // <color=..><size=..>..</color> the pop yields "size", which is reported as
                // crossed.
                aOpen.Push(aName);
            }
            else if (!aOpen.TryPop(out var aLast) || aLast != aName) return $"</{aName}> closes no <{aName}>";
        }
        // Covers the text after the last tag, or the whole text when it has none, as in "a < b".
        if (aText.AsSpan(aAt).IndexOfAny('<', '>') >= 0) return "a < or > that is not a tag";
        return aOpen.Count > 0 ? $"<{aOpen.Peek()}> is not closed" : null;
    }

    /// <summary>
    /// A null second value means the text is well formed; otherwise the exact message is expected.
    /// </summary>
    [Theory]
    [InlineData("Level {0} of {1}", null)]
    [InlineData("{{literal}} and <<PLAYERNAME>>, <PLAYERNAME>", null)]
    [InlineData("<color=#F2B340>gold</color> <size=40>big</size>", null)]
    [InlineData("<color=#F2B340><size=40>both</size></color>", null)]
    [InlineData("Level {0", "a brace that is not a value's {n}")]
    [InlineData("Level 0}", "a brace that is not a value's {n}")]
    [InlineData("Level {name}", "a brace that is not a value's {n}")]
    [InlineData("<color=#F2B340>gold", "<color> is not closed")]
    [InlineData("gold</color>", "</color> closes no <color>")]
    [InlineData("<color=#F2B340><size=40>crossed</color></size>", "</color> closes no <color>")]
    [InlineData("<color>plain</color>", "<color> without a value")]
    [InlineData("a < b", "a < or > that is not a tag")]
    [InlineData("<b>bold</b>", "a < or > that is not a tag")]
    public void The_markup_check_finds_stray_braces_and_unbalanced_tags(string pText, string? pFault) =>
        Assert.Equal(pFault, MarkupFault(pText));

    [Fact]
    public void Every_text_has_well_formed_braces_and_tags_is_translated_and_is_drawn_by_the_font()
    {
        var aFont = FontFileTests.MappedCharacters();
        var aEnglish = TermScan.Table("English");
        var aFaults = new List<string>();
        foreach (var aLanguage in TermScan.Languages)
        {
            foreach (var (aTerm, aText) in TermScan.Table(aLanguage))
            {
                if (MarkupFault(aText) is { } aFault) aFaults.Add($"{aLanguage} \"{aTerm}\": {aFault}");
                // The tables write a line break as a backslash and an "n"; the pair is removed so
                // that the font is not asked to draw it.
                var aMissing = aText.Replace("\\n", string.Empty, StringComparison.Ordinal).Where(c => !char.IsControl(c) && !aFont.Contains(c)).Distinct().ToList();
                if (aMissing.Count > 0) aFaults.Add($"{aLanguage} \"{aTerm}\": the font has no {string.Join(" ", aMissing.Select(static c => $"U+{(int)c:X4}"))}");
                if (aLanguage == "Russian" && !SameInBoth.Contains(aTerm) && aEnglish.TryGetValue(aTerm, out var aSame) && aSame == aText)
                    aFaults.Add($"Russian \"{aTerm}\" is the English text \"{aText}\"");
            }
        }
        Assert.True(aFaults.Count == 0, string.Join("\n", aFaults));
    }
}
